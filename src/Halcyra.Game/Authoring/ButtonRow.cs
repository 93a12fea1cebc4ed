using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>Places the active children of its rectangle side by side (or one above the other), centred, with a gap.</summary>
public sealed class ButtonRow : Component
{
    public bool Vertical;
    public float Spacing = 24;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var children = SceneObject.Children.Where(c => c.ActiveSelf && !c.IsDestroyed && !c.IsDestroyPending)
            .Select(c => c.GetComponent<RectTransform>()).OfType<RectTransform>().ToArray();
        if (children.Length == 0) return;
        var along = children.Sum(c => Vertical ? c.SizeDelta.Y : c.SizeDelta.X) + Spacing * (children.Length - 1);
        var position = -along / 2;
        foreach (var child in children)
        {
            var extent = Vertical ? child.SizeDelta.Y : child.SizeDelta.X;
            var centre = position + extent / 2;
            child.AnchorMin = child.AnchorMax = child.Pivot = new Vector2(0.5f, 0.5f);
            child.AnchoredPosition = Vertical ? new Vector2(0, centre) : new Vector2(centre, 0);
            position += extent + Spacing;
        }
    }
}
