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

    /// <summary>The texts that must fit; the element's own labels below it when empty.</summary>
    public List<Label> Texts { get; } = new();

    /// <summary>Grow the width too (up to <see cref="MaxWidth"/>): as much as a single-line text needs, or by the
    /// text scale where the text wraps.</summary>
    public bool Width { get; set; }

    /// <summary>The widest the element grows, in units.</summary>
    public float MaxWidth { get; set; } = float.PositiveInfinity;

    /// <summary>The tallest the element grows, in units: a text that needs more shrinks within it.</summary>
    public float MaxHeight { get; set; } = float.PositiveInfinity;

    /// <summary>Where along its height the element grows from: 0 keeps its top edge (grows downwards), 1 its bottom
    /// edge (grows upwards); NaN grows around its pivot.</summary>
    public float GrowsFrom { get; set; } = float.NaN;

    /// <summary>The share of the text scale's growth the authored height takes (1: twice as tall at twice the size).</summary>
    public float HeightShare { get; set; } = 1;

    protected override void LateUpdate() => Apply();

    /// <summary>Sizes the element for the current text scale now.</summary>
    public void Apply()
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
        Resize(rect, element, width, Math.Min(height, Math.Max(baseHeight, MaxHeight)), true);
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
