using System.Globalization;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game.Testing;

/// <summary>Looks at what an interface shows and names what a player would notice as broken: a label whose text does
/// not fit its rectangle, and two controls lying over each other. Only what is on screen counts: objects that are
/// active, under no group faded out, and not clipped away by a mask; a control nested in another (a toggle's arrows,
/// a dialog's buttons) does not overlap its container.</summary>
public static class LayoutCheck
{
    /// <summary>How far (canvas units) text may stand past its rectangle or controls may share an edge.</summary>
    public const float TOLERANCE = 1f;

    /// <summary>Every problem found under <paramref name="root"/>, one line each; empty when all fits.</summary>
    public static IReadOnlyList<string> Find(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var problems = new List<string>();
        foreach (var label in root.GetComponentsInChildren<Label>())
        {
            if (label.Text.Length == 0 || Visible(label.SceneObject) is null) continue;
            if (Overflow(label) is { } overflow) problems.Add($"text does not fit: {PathOf(label.SceneObject)} '{Shorten(label.Text)}' {overflow}");
        }
        var controls = root.GetComponentsInChildren<Selectable>()
            .Select(s => (Control: s, Rect: Visible(s.SceneObject)))
            .Where(c => c.Rect is { Width: > TOLERANCE, Height: > TOLERANCE })
            .Select(c => (c.Control, Rect: c.Rect!.Value)).ToList();
        for (var i = 0; i < controls.Count; i++)
            for (var j = i + 1; j < controls.Count; j++)
            {
                var (a, ra) = controls[i];
                var (b, rb) = controls[j];
                if (IsAncestor(a.SceneObject, b.SceneObject) || IsAncestor(b.SceneObject, a.SceneObject)) continue;
                var overlap = ra.Intersect(rb);
                if (overlap.Width > TOLERANCE && overlap.Height > TOLERANCE)
                    problems.Add(string.Create(CultureInfo.InvariantCulture,
                        $"controls overlap: {PathOf(a.SceneObject)} and {PathOf(b.SceneObject)} by {overlap.Width:0} x {overlap.Height:0}"));
            }
        return problems;
    }

    // The text at the size it is drawn (after any auto-size), wrapped as the label wraps it, against its rectangle.
    private static string? Overflow(Label label)
    {
        var rect = RectTransform.Of(label.SceneObject).Size;
        var style = label.DrawnStyle with { FontSize = label.RenderedFontSize, AutoSize = false };
        var renderer = TextRendering.Renderer;
        if (renderer is null) return null;
        var size = renderer.Measure(label.Text, style, style.WordWrap ? Math.Max(1, rect.X) : float.PositiveInfinity);
        if (size.X <= rect.X + TOLERANCE && size.Y <= rect.Y + TOLERANCE) return null;
        return string.Create(CultureInfo.InvariantCulture, $"(needs {size.X:0} x {size.Y:0}, has {rect.X:0} x {rect.Y:0} at size {style.FontSize:0})");
    }

    /// <summary>The part of the object's rectangle a player can see, or null when none of it is shown.</summary>
    private static Rect? Visible(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return null;
        var rect = RectTransform.Of(obj).WorldRect;
        for (var node = obj; node is not null; node = node.Parent)
        {
            if (node.GetComponent<CanvasGroup>() is { } group && group.Alpha <= 0.01f) return null;
            if (node != obj && node.GetComponent<RectMask>() is not null)
            {
                rect = rect.Intersect(RectTransform.Of(node).WorldRect);
                if (rect.Width <= 0 || rect.Height <= 0) return null;
            }
        }
        return rect;
    }

    private static bool IsAncestor(SceneObject ancestor, SceneObject obj)
    {
        for (var node = obj.Parent; node is not null; node = node.Parent)
            if (node == ancestor) return true;
        return false;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text.Replace("\n", " / ", StringComparison.Ordinal) : text[..40] + "…";

    private static string PathOf(SceneObject obj) => obj.Parent is { } parent ? PathOf(parent) + "/" + obj.Name : obj.Name;
}
