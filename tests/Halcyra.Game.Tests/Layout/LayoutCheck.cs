using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game.Tests.Layout;

/// <summary>What a player would see wrong in a laid-out interface, in canvas units, as readable problem lines (an
/// empty list when all is well): texts that do not fit their rectangles, rectangles off the screen, and rectangles
/// that cover each other. Lay the frame out first (<see cref="Lay"/>).</summary>
internal static class LayoutCheck
{
    /// <summary>Lays out and draws one frame at the given window size, so that rectangles and texts are current.</summary>
    public static void Lay(GameEngine engine, int width, int height) => engine.Rendering.BuildFrame(width, height);

    /// <summary>The shown labels under <paramref name="root"/> (active, not faded out, with text).</summary>
    public static IEnumerable<Label> ShownLabels(SceneObject root)
        => root.GetComponentsInChildren<Label>(false).Where(l => l.SceneObject.ActiveInHierarchy && !string.IsNullOrEmpty(l.Text)
                                                                 && CanvasGroup.EffectiveAlpha(l.SceneObject) > 0.01f);

    /// <summary>Every shown label whose text, laid out at the size the label would draw it, needs more room than
    /// its rectangle has.</summary>
    public static List<string> TextOutsideItsRectangle(SceneObject root)
    {
        var renderer = TextRendering.Renderer ?? throw new InvalidOperationException("no text renderer installed");
        var problems = new List<string>();
        foreach (var label in ShownLabels(root))
        {
            var world = label.RectTransform.WorldRect;
            var size = new Vector2(world.Width, world.Height);
            var rendered = renderer.Render(label.Text, label.Style, size, 1);
            if (rendered.TextSize.X > size.X + 0.5f || rendered.TextSize.Y > size.Y + 0.5f)
                problems.Add($"{PathOf(label.SceneObject)}: '{label.Text}' needs {rendered.TextSize.X:0}x{rendered.TextSize.Y:0} at {rendered.FontSize:0.#} in {size.X:0}x{size.Y:0}");
        }
        return problems;
    }

    /// <summary>Rectangles that reach outside the canvas.</summary>
    public static List<string> OutsideTheScreen(IEnumerable<RectTransform> rects, Vector2 canvas)
    {
        var problems = new List<string>();
        foreach (var rect in rects)
        {
            var r = rect.WorldRect;
            if (r.X < -0.5f || r.Y < -0.5f || r.XMax > canvas.X + 0.5f || r.YMax > canvas.Y + 0.5f)
                problems.Add($"{PathOf(rect.SceneObject)} at {Describe(r)} is outside the {canvas.X:0}x{canvas.Y:0} screen");
        }
        return problems;
    }

    /// <summary>Pairs of rectangles, one from each list, that cover each other (touching edges do not count).</summary>
    public static List<string> Overlaps(IEnumerable<RectTransform> first, IEnumerable<RectTransform> second)
    {
        var problems = new List<string>();
        var others = second.ToList();
        foreach (var a in first)
            foreach (var b in others)
            {
                if (a == b) continue;
                var ra = a.WorldRect;
                var rb = b.WorldRect;
                if (ra.X < rb.XMax - 0.5f && rb.X < ra.XMax - 0.5f && ra.Y < rb.YMax - 0.5f && rb.Y < ra.YMax - 0.5f)
                    problems.Add($"{PathOf(a.SceneObject)} at {Describe(ra)} covers {PathOf(b.SceneObject)} at {Describe(rb)}");
            }
        return problems;
    }

    /// <summary>The size of the canvas above <paramref name="rect"/> in canvas units.</summary>
    public static Vector2 CanvasSize(RectTransform rect)
    {
        var top = rect;
        while (top.ParentRect is { } parent) top = parent;
        return new Vector2(top.WorldRect.Width, top.WorldRect.Height);
    }

    public static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var o = obj; o is not null; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static string Describe(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
}
