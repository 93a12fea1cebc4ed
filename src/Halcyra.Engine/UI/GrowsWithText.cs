using System.Numerics;

namespace Halcyra.Engine.UI;

/// <summary>Keeps an element big enough for its texts at the player's text size: its authored height (and, when
/// asked, width) grows with the text scale, and further where one of its texts needs more room at its full size.
/// A layout group sees the grown size through the element's <see cref="LayoutElement"/>, so a list grows and
/// scrolls instead of the texts shrinking back.</summary>
public sealed class GrowsWithText : Component
{
    private Vector2? m_Authored;
    private Vector2 m_AuthoredPosition;
    private float m_AuthoredPreferredHeight = -1;
    private float m_AuthoredPreferredWidth = -1;
    private (Label Label, Vector2 Inset)[] m_Fitted = [];
    // What the last sizing read from each text, so a still interface measures nothing.
    private (string Text, TextStyle Style, bool FollowsScale, bool Counts, float BoxWidth)[] m_Seen = [];
    private (float Scale, bool Contrast, ITextRenderer? Renderer) m_SeenSettings;
    private bool m_Stale = true;
    private Vector2 m_Sized;

    /// <summary>The texts that must fit; the element's own labels below it when empty.</summary>
    public List<Label> Texts { get; } = new();

    /// <summary>Grow the width too (up to <see cref="MaxWidth"/>): as much as a single-line text needs, or by the
    /// text scale where the text wraps.</summary>
    public bool Width { get => m_Width; set => Changed(ref m_Width, value); }

    private bool m_Width;
    private float m_MaxWidth = float.PositiveInfinity;
    private float m_MaxHeight = float.PositiveInfinity;
    private float m_GrowsFrom = float.NaN;
    private float m_HeightShare = 1;

    /// <summary>The widest the element grows, in units.</summary>
    public float MaxWidth { get => m_MaxWidth; set => Changed(ref m_MaxWidth, value); }

    /// <summary>The tallest the element grows, in units: a text that needs more shrinks within it.</summary>
    public float MaxHeight { get => m_MaxHeight; set => Changed(ref m_MaxHeight, value); }

    /// <summary>Where along its height the element grows from: 0 keeps its top edge (grows downwards), 1 its bottom
    /// edge (grows upwards); NaN grows around its pivot.</summary>
    public float GrowsFrom { get => m_GrowsFrom; set => Changed(ref m_GrowsFrom, value); }

    /// <summary>The share of the text scale's growth the authored height takes (1: twice as tall at twice the size).</summary>
    public float HeightShare { get => m_HeightShare; set => Changed(ref m_HeightShare, value); }

    protected override void LateUpdate() => Apply();

    private void Changed<T>(ref T field, T value)
    {
        field = value;
        m_Stale = true;
    }

    /// <summary>Sizes the element for the current text scale now; the texts are measured again only when one of
    /// them, its style or its box width, the text size, high contrast or the text renderer changed since the last sizing.</summary>
    public void Apply()
    {
        if (m_Authored is not null && !m_Stale && !SomethingChanged())
        {
            // The element is set to its size again: a layout may have moved it, and this costs no measuring.
            Resize(RectTransform.Of(SceneObject), SceneObject.GetComponent<LayoutElement>(), m_Sized.X, m_Sized.Y, true);
            return;
        }
        Size();
        Remember();
    }

    private bool SomethingChanged()
    {
        var accessibility = Engine.Accessibility;
        if (m_SeenSettings != (accessibility.TextScale, accessibility.HighContrast, TextRendering.Renderer)) return true;
        for (var i = 0; i < m_Fitted.Length; i++)
        {
            var label = m_Fitted[i].Label;
            var seen = m_Seen[i];
            if (seen.Text != label.Text || seen.Style != label.Style || seen.FollowsScale != label.FollowsTextScale
                || seen.Counts != Counts(label) || seen.BoxWidth != label.RectTransform.Size.X)
                return true;
        }
        return false;
    }

    private void Remember()
    {
        var accessibility = Engine.Accessibility;
        m_SeenSettings = (accessibility.TextScale, accessibility.HighContrast, TextRendering.Renderer);
        if (m_Seen.Length != m_Fitted.Length) m_Seen = new (string, TextStyle, bool, bool, float)[m_Fitted.Length];
        for (var i = 0; i < m_Fitted.Length; i++)
        {
            var label = m_Fitted[i].Label;
            m_Seen[i] = (label.Text, label.Style, label.FollowsTextScale, Counts(label), label.RectTransform.Size.X);
        }
        m_Stale = false;
    }

    private void Size()
    {
        var rect = RectTransform.Of(SceneObject);
        var element = SceneObject.GetComponent<LayoutElement>();
        if (m_Authored is null)
        {
            m_Authored = rect.SizeDelta;
            m_AuthoredPosition = rect.AnchoredPosition;
            m_AuthoredPreferredHeight = element?.PreferredHeight ?? -1;
            m_AuthoredPreferredWidth = element?.PreferredWidth ?? -1;
            // The room each label's rectangle leaves at the authored size is kept as the element grows.
            var labels = Texts.Count > 0 ? Texts : SceneObject.GetComponentsInChildren<Label>(true);
            m_Fitted = labels.Select(l => (l, rect.Size - l.RectTransform.Size)).ToArray();
        }
        var scale = Engine.Accessibility.TextScale;
        var authored = m_Authored.Value;
        var baseHeight = m_AuthoredPreferredHeight >= 0 ? m_AuthoredPreferredHeight : authored.Y;
        var baseWidth = m_AuthoredPreferredWidth >= 0 ? m_AuthoredPreferredWidth : authored.X;
        var width = baseWidth;
        var height = baseHeight * (1 + (scale - 1) * HeightShare);
        if (scale > 1)
        {
            if (Width)
            {
                // As wide as a single line needs, or wider by the text scale for wrapped text, up to the most allowed.
                foreach (var (label, inset) in m_Fitted)
                {
                    if (!Counts(label)) continue;
                    width = Math.Max(width, label.DrawnStyle.WordWrap ? baseWidth * scale : inset.X + MathF.Ceiling(label.MeasureFull(float.PositiveInfinity).X) + 2);
                }
                width = Math.Min(width, Math.Max(baseWidth, MaxWidth));
                // Wider first, so the texts are measured at the width they will be drawn at.
                Resize(rect, element, width, rect.SizeDelta.Y, false);
            }
            foreach (var (label, inset) in m_Fitted)
                if (Counts(label)) height = Math.Max(height, inset.Y + Needed(label));
        }
        var sized = new Vector2(width, Math.Min(height, Math.Max(baseHeight, MaxHeight)));
        // A list around the element places its rows again, so the rows below move with a grown one.
        if (sized != m_Sized && element is not null) LayoutRebuilder.MarkLayoutForRebuild(rect);
        m_Sized = sized;
        Resize(rect, element, m_Sized.X, m_Sized.Y, true);
    }

    private void Resize(RectTransform rect, LayoutElement? element, float width, float height, bool both)
    {
        var size = rect.SizeDelta;
        // Only what the element itself sets: a stretched axis keeps following its parent.
        var next = new Vector2(rect.AnchorMin.X == rect.AnchorMax.X ? width : size.X, both && rect.AnchorMin.Y == rect.AnchorMax.Y ? height : size.Y);
        if (next != size) rect.SizeDelta = next;
        if (both && !float.IsNaN(GrowsFrom) && m_Authored is { } authored)
        {
            var y = m_AuthoredPosition.Y + (next.Y - authored.Y) * (rect.Pivot.Y - GrowsFrom);
            if (rect.AnchoredPosition.Y != y) rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
        }
        if (element is null) return;
        if (m_AuthoredPreferredWidth >= 0 && element.PreferredWidth != width) element.PreferredWidth = width;
        if (both && m_AuthoredPreferredHeight >= 0 && element.PreferredHeight != height) element.PreferredHeight = height;
    }

    // A hidden label makes no room, unless it is named: something may be hiding it until there is room for it.
    private bool Counts(Label label) => label.Text.Length > 0 && (label.SceneObject.ActiveInHierarchy || Texts.Contains(label));

    // The height the label's text needs at its full drawn size, wrapped at the label's width.
    private static float Needed(Label label)
    {
        if (label.Text.Length == 0) return 0;
        var box = label.RectTransform.Size;
        return MathF.Ceiling(label.MeasureFull(label.DrawnStyle.WordWrap ? Math.Max(1, box.X) : float.PositiveInfinity).Y) + 2;
    }
}
