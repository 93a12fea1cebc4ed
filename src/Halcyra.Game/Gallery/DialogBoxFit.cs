using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>A pop-up list's box at a larger text size: the heading grows downwards, the entries (each grown for its
/// own text) start below it, and the box grows to hold them all, up to the screen's height.</summary>
internal sealed class DialogBoxFit : Component
{
    public RectTransform? Box;
    public Label? Heading;
    public RectTransform? Items;
    public float Spacing;

    /// <summary>The tallest the box grows, in units.</summary>
    public float MaxHeight = 1040;

    private (Vector2 Box, Vector2 Heading, Vector2 ItemsAt, Vector2 Items)? _Authored;

    protected override void LateUpdate()
    {
        if (Box is null || Heading is null || Items is null) return;
        var heading = Heading.RectTransform;
        _Authored ??= (Box.SizeDelta, heading.SizeDelta, Items.AnchoredPosition, Items.SizeDelta);
        var authored = _Authored.Value;
        var headingHeight = authored.Heading.Y;
        var itemsHeight = authored.Items.Y;
        if (Engine.Accessibility.TextScale > 1)
        {
            headingHeight = Math.Max(headingHeight, Heading.MeasureFull(heading.Size.X).Y + 8);
            var sum = 0f;
            var count = 0;
            foreach (var child in Items.SceneObject.Children)
            {
                if (!child.ActiveSelf) continue;
                sum += RectTransform.Of(child).SizeDelta.Y;
                count++;
            }
            itemsHeight = Math.Max(itemsHeight, sum + Spacing * Math.Max(0, count - 1));
        }
        var grown = headingHeight - authored.Heading.Y;
        var boxHeight = Math.Min(MaxHeight, authored.Box.Y + grown + itemsHeight - authored.Items.Y);
        Set(heading, authored.Heading with { Y = headingHeight }, heading.AnchoredPosition);
        Set(Items, authored.Items with { Y = itemsHeight }, authored.ItemsAt + new Vector2(0, grown));
        Set(Box, authored.Box with { Y = Math.Max(authored.Box.Y, boxHeight) }, Box.AnchoredPosition);
    }

    private static void Set(RectTransform rect, Vector2 size, Vector2 position)
    {
        if (rect.SizeDelta != size) rect.SizeDelta = size;
        if (rect.AnchoredPosition != position) rect.AnchoredPosition = position;
    }
}
