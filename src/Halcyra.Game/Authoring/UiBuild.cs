using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>Small helpers the authored scenes and templates use to build interface objects.</summary>
internal static class UiBuild
{
    /// <summary>
    /// Anchors are fractions of the parent, x to the right and y downwards, so 1 in y is the bottom
    /// edge.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Canvas Canvas(string name, int sortingOrder, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// The four numbers are insets from the parent's edges; with all at zero the rectangle fills
    /// the parent.
    /// </summary>
    public static RectTransform Stretch(string name, SceneObject parent, float left = 0, float top = 0, float right = 0, float bottom = 0)
        => RectTransform.Create(name, parent).Stretch(left, top, right, bottom);

    public static RectTransform Place(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
        => RectTransform.Create(name, parent).Place(anchor, position, size);

    /// <summary>
    /// Pointer hits are off unless asked for, so a decorative image does not catch clicks meant for
    /// a control. A button's plate has to pass true.
    /// </summary>
    public static Image Image(RectTransform rect, Color color, bool raycastTarget = false)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>
    /// Reuses a group already on the object, so calling this twice does not add a second one.
    /// </summary>
    public static FadeGroup Group(SceneObject obj) => obj.GetComponent<FadeGroup>() ?? obj.AddComponent<FadeGroup>();

    public static Label Label(RectTransform rect, string text, float size, TextAlignment alignment = TextAlignment.Center, Color? color = null)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.Style = new TextStyle
        {
            FontSize = size,
            Alignment = alignment,
            VerticalAlignment = TextVerticalAlignment.Middle,
            Color = color ?? Color.White,
        };
        // The colour is set on both the style and the label, white when none is given; change both
        // to recolour the text.
        label.Color = color ?? Color.White;
        label.Text = text;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A label whose text follows a localisation id.</summary>
    public static LocalizedRichText LocalizedLabel(RectTransform rect, string? localizationId, string fallback, float size,
        TextAlignment alignment = TextAlignment.Center, Color? color = null)
    {
        // The label goes on the same object first, and callers then reach it through the result's
        // Label. A null id leaves the fallback as the starting text.
        Label(rect, fallback, size, alignment, color);
        var localized = rect.SceneObject.AddComponent<LocalizedRichText>();
        localized.LocalizationId = localizationId;
        return localized;
    }

    /// <summary>A page's scrolling list: a masked viewport hung from <paramref name="top"/> (the list's width plus a
    /// 20-pixel margin each side, <paramref name="height"/> tall), a column that grows with its rows, and the scroll
    /// view on <paramref name="host"/> that moves it; rows go into the returned content.</summary>
    public static (ScrollView Scroll, RectTransform Content) ScrollList(SceneObject host, float top, float width, float height,
        float spacing, float padding)
    {
        var viewport = Place("Viewport", host, new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(width + 40, height));
        viewport.Pivot = new Vector2(0.5f, 0);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = Place("Content", viewport.SceneObject, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(width, 100));
        content.Pivot = new Vector2(0.5f, 0);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.Padding = new RectOffset(0, 0, padding, padding);
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = host.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>A page's scrolling text: a masked viewport inset into <paramref name="host"/>, a top-aligned label in a
    /// content rect that grows with its text, and the scroll view on the host that moves it.</summary>
    public static (ScrollView Scroll, LocalizedRichText Text) ScrollingText(SceneObject host, float left, float top, float right,
        float bottom, float size, Color? color = null)
    {
        var viewport = Stretch("Viewport", host, left, top, right, bottom);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = RectTransform.Create("Content", viewport.SceneObject);
        // Anchored to the viewport's top edge at full width with the pivot at the top, so the
        // content grows downwards as its text gets longer.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        // The height of 100 is only a start; the fitter below replaces it with the text's
        // preferred height.
        content.SizeDelta = new Vector2(0, 100);
        var text = LocalizedLabel(content, null, "", size, TextAlignment.Left, color);
        text.Label.Style = text.Label.Style with { VerticalAlignment = TextVerticalAlignment.Top, LineSpacing = 6 };
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = host.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        return (scroll, text);
    }

    /// <summary>A heading's box grows downwards with the text size, and <paramref name="below"/> (a list under it)
    /// starts lower as it does.</summary>
    public static void HeadingAbove(RectTransform heading, RectTransform? below)
    {
        if (heading.SceneObject.GetComponent<GrowsWithText>() is null) heading.SceneObject.AddComponent<GrowsWithText>();
        if (below is null) return;
        var stack = below.SceneObject.AddComponent<StacksBelow>();
        stack.Above = heading;
        stack.Capture();
    }

    /// <summary>Every label under <paramref name="root"/> that sits in a box of its own height (a title, a heading,
    /// a hint, a button's caption) gets a box that grows with the text size; labels that fill a row or a plate
    /// follow what holds them.</summary>
    public static void GrowLabelBoxes(SceneObject root)
    {
        foreach (var label in root.GetComponentsInChildren<Label>(true))
        {
            var rect = label.RectTransform;
            if (rect.AnchorMin.Y != rect.AnchorMax.Y || label.SceneObject.GetComponent<GrowsWithText>() is not null) continue;
            if (label.SceneObject.Parent?.GetComponent<LayoutGroup>() is not null) continue;
            label.SceneObject.AddComponent<GrowsWithText>();
        }
    }

    /// <summary>The focus marker around an element: a thick light frame along the inside of its edges and a ring in
    /// the warm accent just outside them, so it reads at a glance over a light plate as over a dark film. Made
    /// inactive (its owner shows it) and put first among the element's children, so the element's texts draw over it.</summary>
    public static SceneObject SelectionFrame(SceneObject root)
    {
        var frame = Stretch("SelectionFrame", root).SceneObject;
        frame.SetAsFirstSibling();
        var normal = new List<SceneObject>();
        normal.AddRange(Edges(frame, "", 0, FocusMarker.WIDTH, FocusMarker.Frame));
        normal.AddRange(Edges(frame, "Ring", -FocusMarker.RING_WIDTH, 0, FocusMarker.Ring));
        // High contrast: twice as thick, white inside a black ring, over the black plates and any picture alike.
        var contrast = Stretch("HighContrast", frame).SceneObject;
        Edges(contrast, "", 0, FocusMarker.HIGH_CONTRAST_WIDTH, Color.White);
        Edges(contrast, "Ring", -FocusMarker.HIGH_CONTRAST_RING_WIDTH, 0, Color.Black);
        var swap = frame.AddComponent<HighContrastSwap>();
        swap.Normal.AddRange(normal);
        swap.Contrast = contrast;
        frame.SetActive(false);
        return frame;
    }

    // The four bars of a band between `from` and `to` units inside the element's edges (negative: outside them).
    private static List<SceneObject> Edges(SceneObject frame, string prefix, float from, float to, Color color)
    {
        var edges = new List<SceneObject>();
        foreach (var (name, min, max, offsetMin, offsetMax) in new[]
        {
            ("Top", new Vector2(0, 0), new Vector2(1, 0), new Vector2(from, from), new Vector2(-from, to)),
            ("Bottom", new Vector2(0, 1), new Vector2(1, 1), new Vector2(from, -to), new Vector2(-from, -from)),
            ("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(from, to), new Vector2(to, -to)),
            ("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(-to, to), new Vector2(-from, -to)),
        })
        {
            var edge = RectTransform.Create(prefix + name, frame);
            edge.AnchorMin = min;
            edge.AnchorMax = max;
            edge.OffsetMin = offsetMin;
            edge.OffsetMax = offsetMax;
            Image(edge, color).KeepsColourInHighContrast = true;
            edges.Add(edge.SceneObject);
        }
        return edges;
    }

    /// <summary>Gives a control the focus marker that shows while it holds the selection.</summary>
    public static void FocusFrame(Selectable control)
    {
        var frame = SelectionFrame(control.SceneObject);
        var focus = control.SceneObject.AddComponent<FocusFrame>();
        focus.Control = control;
        focus.Frame = frame;
    }
}
