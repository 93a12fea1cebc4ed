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
    public float Spacing = 24;

    /// <summary>The size every item is given before any shrinking.</summary>
    public Vector2 ItemSize = ChoicePanels.ButtonSize;
    public int MaxRows = 2;
    public bool RightToLeft;

    public void SetMirrored(bool mirrored) => RightToLeft = mirrored;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var children = SceneObject.Children.Where(c => c.ActiveSelf && !c.IsDestroyed && !c.IsDestroyPending)
            .Select(c => c.GetComponent<RectTransform>()).OfType<RectTransform>().ToArray();
        if (children.Length == 0) return;
        var area = RectTransform.Of(SceneObject).Size;
        foreach (var (child, place) in children.Zip(Vertical ? Column(children.Length, area) : Rows(children.Length, area)))
        {
            child.AnchorMin = child.AnchorMax = child.Pivot = new Vector2(0.5f, 0.5f);
            if (child.SizeDelta != place.Size) child.SizeDelta = place.Size;
            if (child.AnchoredPosition != place.Centre) child.AnchoredPosition = place.Centre;
        }
    }

    // One above the other, centred; spacing then height give way when the column is taller than the area.
    private IEnumerable<(Vector2 Centre, Vector2 Size)> Column(int n, Vector2 area)
    {
        var spacing = Spacing;
        var height = ItemSize.Y;
        if (area.Y > 0 && n * height + (n - 1) * spacing > area.Y)
        {
            spacing = Spacing / 2;
            height = Math.Min(height, (area.Y - (n - 1) * spacing) / n);
        }
        var size = new Vector2(Math.Min(ItemSize.X, area.X > 0 ? area.X : ItemSize.X), height);
        var top = -(n * height + (n - 1) * spacing) / 2;
        for (var i = 0; i < n; i++) yield return (new Vector2(0, top + height / 2 + i * (height + spacing)), size);
    }

    // Rows of as many items as fit the width, the last row on the area's centre line and the others above it.
    private IEnumerable<(Vector2 Centre, Vector2 Size)> Rows(int n, Vector2 area)
    {
        var width = ItemSize.X;
        var perRow = area.X > 0 ? Math.Max(1, (int)((area.X + Spacing) / (width + Spacing))) : n;
        var rows = (n + perRow - 1) / perRow;
        if (rows > MaxRows)
        {
            rows = MaxRows;
            perRow = (n + rows - 1) / rows;
            width = (area.X - (perRow - 1) * Spacing) / perRow;
        }
        // Rows as even as possible, the longer ones first.
        var size = new Vector2(width, ItemSize.Y);
        var index = 0;
        for (var r = 0; r < rows; r++)
        {
            var inRow = n / rows + (r < n % rows ? 1 : 0);
            var y = -(rows - 1 - r) * (ItemSize.Y + Spacing * 0.66f);
            var along = inRow * width + (inRow - 1) * Spacing;
            for (var k = 0; k < inRow; k++, index++)
            {
                var x = -along / 2 + width / 2 + k * (width + Spacing);
                yield return (new Vector2(RightToLeft ? -x : x, y), size);
            }
        }
    }
}
