using System.Globalization;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;

namespace Halcyra.Game.Testing;

/// <summary>Looks at a screen the way a demanding player does: from every canvas it takes the drawn bounds of each
/// visible text and picture, in drawing order, and names what would look broken: text standing out of its box, two
/// texts over each other, a text covered by a panel drawn after it, something of a closed page still drawn, a focused
/// control that hardly looks different from the others, two controls framed at once, and text too small to read at 720p.</summary>
public static class ScreenAudit
{
    /// <summary>Canvas units two bounds may share before they count as overlapping.</summary>
    public const float TOLERANCE = 2f;

    /// <summary>The smallest text, in pixels of a 1280 x 720 window, at the authored text size; a larger text size
    /// the player chose raises it as much, so a layout that shrinks the text back to fit is found.</summary>
    public const float MIN_TEXT_PIXELS_AT_720P = 16f;

    /// <summary>The least contrast ratio between a control's focused and unfocused look when only its plate's colour
    /// changes: a change a player sees at a glance, not a slight tint.</summary>
    public const float MIN_FOCUS_CONTRAST = 3f;

    /// <summary>The thinnest a focus marker's bars may be, in pixels of a 1280 x 720 window.</summary>
    public const float MIN_FOCUS_MARKER_PIXELS_AT_720P = 4f;

    /// <summary>The least contrast between a focus marker and what it is drawn on.</summary>
    public const float MIN_FOCUS_MARKER_CONTRAST = 3f;

    // Below this opacity a picture does not hide what lies under it, and a text is not read.
    private const float SEEN_ALPHA = 0.2f;

    // What the menus are seen against when working out how much a state's colour stands out.
    private static readonly Color s_Behind = new(0.03f, 0.04f, 0.08f);

    /// <summary>One text or picture as drawn: its bounds in canvas units, its opacity after the groups above it, and
    /// its place in the drawing order.</summary>
    public sealed record Drawn(Graphic Graphic, Rect Bounds, float Alpha, int Order)
    {
        public bool IsText => Graphic is Label;
    }

    /// <summary>Every visible text and picture of the engine's canvases, back to front.</summary>
    public static List<Drawn> Collect(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var drawn = new List<Drawn>();
        var canvases = Canvas.ActiveCanvases(engine).Reverse().ToList();
        foreach (var canvas in canvases)
        {
            var display = engine.Display;
            canvas.UpdateLayout(display.Width, display.Height);
            Walk(canvas.SceneObject, canvas, 1, null, drawn);
        }
        return drawn;
    }

    /// <summary>Every finding on the screen now, one line each; empty when the screen is sound.</summary>
    public static IReadOnlyList<string> Find(GameEngine engine)
    {
        var drawn = Collect(engine);
        var findings = new List<string>();
        TextChecks(drawn, engine.Accessibility, findings);
        Overlaps(drawn, findings);
        ClosedPages(drawn, findings);
        Focus(engine, findings);
        OneMarker(drawn, findings);
        return findings;
    }

    // Two framed controls leave a player unsure which one the keys move: a dialog over a page owns the only marker.
    private static void OneMarker(List<Drawn> drawn, List<string> findings)
    {
        var frames = drawn.Where(d => !d.IsText && d.Alpha >= SEEN_ALPHA).Select(d => MarkerOf(d.Graphic.SceneObject))
            .OfType<SceneObject>().Distinct().ToList();
        if (frames.Count > 1)
            findings.Add($"focus shown twice: {string.Join(" and ", frames.Select(f => PathOf(f.Parent ?? f)))}");
    }

    private static SceneObject? MarkerOf(SceneObject obj)
    {
        for (var node = obj; node is not null; node = node.Parent)
            if (node.Name == "SelectionFrame") return node;
        return null;
    }

    private static void Walk(SceneObject obj, Canvas canvas, float alpha, Rect? clip, List<Drawn> drawn)
    {
        if (!obj.ActiveInHierarchy) return;
        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.01f) return;
        if (obj.GetComponent<RectMask>() is { Enabled: true } mask)
        {
            var r = mask.RectTransform.WorldRect;
            clip = clip is { } c ? c.Intersect(r) : r;
            if (clip.Value.Width <= 0 || clip.Value.Height <= 0) return;
        }
        foreach (var component in obj.Components)
        {
            if (component is not Graphic { IsActiveAndEnabled: true } g) continue;
            var bounds = Bounds(g, canvas);
            if (bounds is not { } b) continue;
            if (clip is { } c) b = b.Intersect(c);
            var a = alpha * (g.Color * g.TintColor).A;
            if (b.Width <= TOLERANCE || b.Height <= TOLERANCE || a <= 0.01f) continue;
            drawn.Add(new Drawn(g, b, a, drawn.Count));
        }
        foreach (var child in obj.Children.ToArray()) Walk(child, canvas, alpha, clip, drawn);
    }

    // A picture covers its rectangle; a text only the lines it lays out, placed as the renderer places them.
    private static Rect? Bounds(Graphic g, Canvas canvas)
    {
        var rect = g.RectTransform.WorldRect;
        if (g is not Label label) return rect;
        if (label.Text.Trim().Length == 0) return null;
        var rendered = label.EnsureRendered(canvas.ScaleFactor);
        if (rendered is null) return null;
        var scale = g.RectTransform.WorldScale;
        var size = new System.Numerics.Vector2(rendered.TextSize.X * scale.X, rendered.TextSize.Y * scale.Y);
        var x = label.Style.Alignment switch
        {
            TextAlignment.Center => rect.X + (rect.Width - size.X) / 2,
            TextAlignment.Right => rect.XMax - size.X,
            TextAlignment.Justified when label.Style.RightToLeft => rect.XMax - size.X,
            _ => rect.X,
        };
        var y = label.Style.VerticalAlignment switch
        {
            TextVerticalAlignment.Middle => rect.Y + (rect.Height - size.Y) / 2,
            TextVerticalAlignment.Bottom => rect.YMax - size.Y,
            _ => rect.Y,
        };
        return new Rect(x, y, size.X, size.Y);
    }

    private static void TextChecks(List<Drawn> drawn, AccessibilitySettings accessibility, List<string> findings)
    {
        var textScale = accessibility.TextScale;
        foreach (var d in drawn.Where(d => d.IsText && d.Alpha >= SEEN_ALPHA))
        {
            var label = (Label)d.Graphic;
            var rect = label.RectTransform.WorldRect;
            var b = Bounds(label, Canvas.RootOf(label.SceneObject)!) ?? d.Bounds;
            if (b.X < rect.X - TOLERANCE || b.Y < rect.Y - TOLERANCE || b.XMax > rect.XMax + TOLERANCE || b.YMax > rect.YMax + TOLERANCE)
                findings.Add(Line($"text outside its box: {Describe(label)} needs {b.Width:0} x {b.Height:0}, has {rect.Width:0} x {rect.Height:0}"));
            var canvas = Canvas.RootOf(label.SceneObject);
            if (canvas is null) continue;
            var pixels = label.RenderedFontSize * label.RectTransform.WorldScale.Y * canvas.ComputeScale(1280, 720);
            var least = MIN_TEXT_PIXELS_AT_720P * (label.FollowsTextScale ? textScale : 1);
            if (pixels < least - 0.05f)
                findings.Add(Line($"text too small: {Describe(label)} is {pixels:0.#} px at 720p (wants {least:0.#})"));
            // A larger text size must make room, not shrink the text below the size it has at the authored one.
            else if (label.FollowsTextScale && accessibility.FactorFor(label.Style.FontSize) > 1 && label.RenderedFontSize < label.Style.FontSize - 0.05f)
                findings.Add(Line($"text shrunk back: {Describe(label)} is drawn at {label.RenderedFontSize:0.#}, authored at {label.Style.FontSize:0.#}"));
        }
    }

    private static void Overlaps(List<Drawn> drawn, List<string> findings)
    {
        // A modal dialog dims the whole screen first: what lies under the dim is its background, not covered by it.
        var front = drawn.FindLastIndex(d => IsDim(d));
        // A text wholly under an opaque panel drawn after it (a viewer opened over its list) is not seen at all.
        var texts = drawn.Where(d => d.IsText && d.Alpha >= SEEN_ALPHA && d.Order > front && !Hidden(d, drawn)).ToList();
        for (var i = 0; i < texts.Count; i++)
            for (var j = i + 1; j < texts.Count; j++)
            {
                var o = texts[i].Bounds.Intersect(texts[j].Bounds);
                if (o.Width > TOLERANCE && o.Height > TOLERANCE)
                    findings.Add(Line($"texts overlap: {Describe(texts[i].Graphic)} and {Describe(texts[j].Graphic)} by {o.Width:0} x {o.Height:0}"));
            }
        // A picture drawn after a text hides it, unless it is nearly clear; a text's own plate is drawn before it.
        foreach (var text in texts)
            foreach (var cover in drawn)
            {
                if (cover.IsText || cover.Order < text.Order || cover.Alpha < SEEN_ALPHA) continue;
                var o = text.Bounds.Intersect(cover.Bounds);
                if (o.Width > TOLERANCE && o.Height > TOLERANCE)
                    findings.Add(Line($"text covered: {Describe(text.Graphic)} under {PathOf(cover.Graphic.SceneObject)} by {o.Width:0} x {o.Height:0}"));
            }
    }

    private static bool Hidden(Drawn text, List<Drawn> drawn)
        => drawn.Any(c => !c.IsText && c.Order > text.Order && c.Alpha >= 0.9f && Contains(c.Bounds, text.Bounds));

    private static bool Contains(Rect outer, Rect inner)
        => inner.X >= outer.X - TOLERANCE && inner.Y >= outer.Y - TOLERANCE && inner.XMax <= outer.XMax + TOLERANCE && inner.YMax <= outer.YMax + TOLERANCE;

    private static bool IsDim(Drawn d)
    {
        if (d.IsText || Canvas.RootOf(d.Graphic.SceneObject) is not { } canvas) return false;
        var screen = canvas.RectTransform.WorldRect;
        var covered = d.Bounds.Intersect(screen);
        return covered.Width * covered.Height >= 0.9f * screen.Width * screen.Height;
    }

    // Pages a manager does not show, and the menu canvas's own backdrops while the menu is closed, draw nothing.
    private static void ClosedPages(List<Drawn> drawn, List<string> findings)
    {
        var closed = new List<SceneObject>();
        foreach (var manager in drawn.Select(d => Manager(d.Graphic.SceneObject)).OfType<PanelManager>().Distinct())
            closed.AddRange(manager.m_Panels.Where(p => p is not null && p != manager.CurrentPanel).Select(p => p!.SceneObject));
        if (HUD.ExistingInstance is { Menu: { } menu } hud && !menu.SceneObject.ActiveInHierarchy)
            closed.AddRange(new[] { hud.HeroParent, hud.PageBackdrop, hud.PauseMenuBackground }.OfType<SceneObject>());
        foreach (var page in closed.Distinct())
        {
            var shown = drawn.FirstOrDefault(d => d.Alpha >= SEEN_ALPHA && IsWithin(d.Graphic.SceneObject, page));
            if (shown is not null) findings.Add($"closed page drawn: {PathOf(page)} ({PathOf(shown.Graphic.SceneObject)})");
        }
    }

    private static PanelManager? Manager(SceneObject obj)
    {
        for (var node = obj; node is not null; node = node.Parent)
            if (node.GetComponent<PanelManager>() is { } manager) return manager;
        return null;
    }

    // The selected control must stand out: by a marker the others do not draw (a frame), or by its plate's colour
    // against the unselected one, seen over the menus' dark.
    private static void Focus(GameEngine engine, List<string> findings)
    {
        var selected = EventSystem.Current?.CurrentSelectedObject;
        if (selected is null || !selected.ActiveInHierarchy) return;
        var control = selected.GetComponent<Selectable>();
        if (control is null) return;
        var drawn = Collect(engine).Where(d => d.Alpha >= SEEN_ALPHA).ToList();
        var own = Relative(drawn, selected);
        if (own.Count == 0) return;
        // Under a viewer opened over its list, the selected entry is not seen at all.
        if (drawn.Where(d => IsWithin(d.Graphic.SceneObject, selected)).All(d => Hidden(d, drawn))) return;
        // Under a modal dialog that reads the devices itself, the dialog shows the focus and the control below none.
        var last = drawn.Where(d => IsWithin(d.Graphic.SceneObject, selected)).Select(d => d.Order).DefaultIfEmpty(-1).Max();
        if (drawn.Any(d => d.Order > last && IsDim(d))) return;
        // The authored focus marker, drawn while the control holds the selection: it must be bold.
        var marker = drawn.Where(d => !d.IsText && IsWithin(d.Graphic.SceneObject, selected) && IsMarker(d.Graphic.SceneObject, selected)).ToList();
        if (marker.Count > 0)
        {
            Bold(selected, marker, findings);
            return;
        }
        var others = selected.Parent?.Children.Where(c => c != selected && c.ActiveInHierarchy && c.Components.Any(k => k.GetType() == control.GetType())).ToList() ?? [];
        if (control is not { TargetGraphic: { } plate } || control.Transition != Transition.ColorTint)
        {
            // Without a plate to tint, the entry must draw something bold its neighbours do not.
            if (others.Count == 0) return;
            var extra = own.Where(p => others.All(o => !Relative(drawn, o).Contains(p))).ToHashSet(StringComparer.Ordinal);
            var parts = drawn.Where(d => !d.IsText && IsWithin(d.Graphic.SceneObject, selected)
                                         && extra.Contains(PathOf(d.Graphic.SceneObject)[PathOf(selected).Length..])).ToList();
            if (parts.Count > 0) Bold(selected, parts, findings);
            else findings.Add(Line($"focus not shown: {PathOf(selected)} looks like the entries around it"));
            return;
        }
        var normal = Over(plate.Color * control.Colors.NormalColor, s_Behind);
        var focused = Over(plate.Color * control.Colors.SelectedColor, s_Behind);
        var ratio = Contrast(normal, focused);
        if (ratio < MIN_FOCUS_CONTRAST)
            findings.Add(Line($"focus too weak: {PathOf(selected)} looks {ratio:0.00} times unfocused (wants {MIN_FOCUS_CONTRAST:0.0})"));
    }

    private static bool IsMarker(SceneObject obj, SceneObject control)
    {
        for (var node = obj; node is not null && node != control; node = node.Parent)
            if (node.Name == "SelectionFrame") return true;
        return false;
    }

    // A marker is bold when its thickest bar is at least 4 px at 720p and it stands out from the menus' dark.
    private static void Bold(SceneObject selected, List<Drawn> marker, List<string> findings)
    {
        var canvas = Canvas.RootOf(selected);
        var scale = canvas?.ComputeScale(1280, 720) ?? 1;
        var thickest = marker.Max(d => Math.Min(d.Bounds.Width, d.Bounds.Height)) * scale;
        if (thickest < MIN_FOCUS_MARKER_PIXELS_AT_720P - 0.05f)
            findings.Add(Line($"focus marker too thin: {PathOf(selected)} is {thickest:0.#} px at 720p (wants {MIN_FOCUS_MARKER_PIXELS_AT_720P:0})"));
        // Its own colour against the dark: a panel fading in or out fades the control and its marker alike.
        var strongest = marker.Max(d => Contrast(Over(d.Graphic.Color * d.Graphic.TintColor, s_Behind), s_Behind));
        if (strongest < MIN_FOCUS_MARKER_CONTRAST)
            findings.Add(Line($"focus marker faint: {PathOf(selected)} stands {strongest:0.00} times out (wants {MIN_FOCUS_MARKER_CONTRAST:0.0})"));
    }

    // The drawn parts of a control, by their path below it.
    private static HashSet<string> Relative(List<Drawn> drawn, SceneObject root)
    {
        var prefix = PathOf(root);
        return drawn.Where(d => IsWithin(d.Graphic.SceneObject, root)).Select(d => PathOf(d.Graphic.SceneObject)[prefix.Length..]).ToHashSet(StringComparer.Ordinal);
    }

    private static Color Over(Color c, Color behind)
        => new(c.R * c.A + behind.R * (1 - c.A), c.G * c.A + behind.G * (1 - c.A), c.B * c.A + behind.B * (1 - c.A));

    /// <summary>The contrast ratio of two colours' relative luminance (1 the same, 21 black on white).</summary>
    public static float Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }

    private static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        for (var node = obj; node is not null; node = node.Parent)
            if (node == ancestor) return true;
        return false;
    }

    private static string Describe(Graphic g)
        => g is Label l ? $"{PathOf(g.SceneObject)} '{Shorten(l.Text)}'" : PathOf(g.SceneObject);

    private static string Shorten(string text)
    {
        var flat = text.Replace("\n", " / ", StringComparison.Ordinal);
        return flat.Length <= 40 ? flat : flat[..40] + "…";
    }

    private static string PathOf(SceneObject obj) => obj.Parent is { } parent ? PathOf(parent) + "/" + obj.Name : obj.Name;

    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
