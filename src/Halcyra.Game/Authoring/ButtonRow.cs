using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>Places the active children of its rectangle: side by side in centred rows that stack upwards from its
/// bottom edge (wrapping, and at most <see cref="MaxRows"/> rows, narrowing the items when more are needed), or one
/// above the other, shrinking to fit its height. Right to left, each row starts at the right.</summary>
public sealed class ButtonRow : Component, IMirrorable
{
    public bool Vertical;

    /// <summary>A column hangs from the area's top edge instead of centring in it.</summary>
    public bool FromTop;
    public float Spacing = 24;

    /// <summary>The size every item is given before any shrinking.</summary>
    public Vector2 ItemSize = ChoicePanels.ButtonSize;
    public int MaxRows = 2;
    public bool RightToLeft;

    public void SetMirrored(bool mirrored) => RightToLeft = mirrored;

    /// <summary>How much wider the items get at the largest text size, relative to how much taller.</summary>
    public float WidthShare = 0.5f;

    // The item size at the player's text size: taller by the text scale, wider by part of it.
    private Vector2 Item
    {
        get
        {
            var scale = Engine.Accessibility.TextScale;
            return scale == 1 ? ItemSize : new Vector2(ItemSize.X * (1 + (scale - 1) * WidthShare), ItemSize.Y * scale);
        }
    }

    protected override void LateUpdate() => Arrange();

    // Kept between frames: the row arranges itself every frame and must not allocate.
    private readonly List<RectTransform> m_Items = new();
    private readonly List<(Vector2 Centre, Vector2 Size)> m_Places = new();

    public void Arrange()
    {
        var items = m_Items;
        items.Clear();
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.ActiveSelf && !c.IsDestroyed && !c.IsDestroyPending && c.GetComponent<RectTransform>() is { } rect) items.Add(rect);
        }
        if (items.Count == 0) return;
        var area = RectTransform.Of(SceneObject).Size;
        m_Places.Clear();
        if (Vertical) Column(items.Count, area, m_Places);
        else Rows(items.Count, area, m_Places);
        for (var i = 0; i < items.Count && i < m_Places.Count; i++)
        {
            var child = items[i];
            var place = m_Places[i];
            child.AnchorMin = child.AnchorMax = child.Pivot = new Vector2(0.5f, 0.5f);
            if (child.SizeDelta != place.Size) child.SizeDelta = place.Size;
            if (child.AnchoredPosition != place.Centre) child.AnchoredPosition = place.Centre;
        }
        items.Clear();
    }

    // One above the other, centred; spacing then height give way when the column is taller than the area.
    private void Column(int n, Vector2 area, List<(Vector2 Centre, Vector2 Size)> places)
    {
        var item = Item;
        var spacing = Spacing;
        var height = item.Y;
        if (area.Y > 0 && n * height + (n - 1) * spacing > area.Y)
        {
            spacing = Spacing / 2;
            height = Math.Min(height, (area.Y - (n - 1) * spacing) / n);
        }
        var size = new Vector2(Math.Min(item.X, area.X > 0 ? area.X : item.X), height);
        var top = FromTop && area.Y > 0 ? -area.Y / 2 : -(n * height + (n - 1) * spacing) / 2;
        for (var i = 0; i < n; i++) places.Add((new Vector2(0, top + height / 2 + i * (height + spacing)), size));
    }

    // Rows of as many items as fit the width, the last row on the area's centre line and the others above it.
    private void Rows(int n, Vector2 area, List<(Vector2 Centre, Vector2 Size)> places)
    {
        var item = Item;
        var width = item.X;
        var perRow = area.X > 0 ? Math.Max(1, (int)((area.X + Spacing) / (width + Spacing))) : n;
        var rows = (n + perRow - 1) / perRow;
        if (rows > MaxRows)
        {
            rows = MaxRows;
            perRow = (n + rows - 1) / rows;
            width = (area.X - (perRow - 1) * Spacing) / perRow;
        }
        // Rows as even as possible, the longer ones first.
        var size = new Vector2(width, item.Y);
        var index = 0;
        for (var r = 0; r < rows; r++)
        {
            var inRow = n / rows + (r < n % rows ? 1 : 0);
            // Taller items at a larger text size keep the bottom row's lower edge where it was authored.
            var y = -(rows - 1 - r) * (item.Y + Spacing * 0.66f) - (item.Y - ItemSize.Y) / 2;
            var along = inRow * width + (inRow - 1) * Spacing;
            for (var k = 0; k < inRow; k++, index++)
            {
                var x = -along / 2 + width / 2 + k * (width + Spacing);
                places.Add((new Vector2(RightToLeft ? -x : x, y), size));
            }
        }
    }
}
