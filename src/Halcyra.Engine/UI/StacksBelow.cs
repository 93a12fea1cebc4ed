namespace Halcyra.Engine.UI;

/// <summary>Keeps an element's top edge below another element, as far below as authored (a heading that grows with the text size), giving up
/// height at its bottom edge, so a list under a grown heading starts lower and scrolls instead of lying under it.
/// The two are compared on the canvas, so they need not share a parent.</summary>
public sealed class StacksBelow : Component
{
    private float? m_AuthoredTop;
    private float m_AuthoredBottom;

    /// <summary>The element to stay below.</summary>
    public RectTransform? Above { get; set; }

    /// <summary>An element to end above (a line that grows under a list), giving up height at the bottom edge.</summary>
    public RectTransform? EndsAbove { get; set; }

    private float m_Gap;

    protected override void LateUpdate() => Apply();

    /// <summary>Takes the authored layout as it is now (before any text size has grown anything): the space, or
    /// overlap, left between the two is kept as the one above grows.</summary>
    public void Capture()
    {
        if (Above is null || Parent() is not { } parent) return;
        var own = RectTransform.Of(SceneObject).WorldRect;
        var parentTop = parent.WorldRect.Y;
        m_AuthoredTop = own.Y - parentTop;
        m_AuthoredBottom = own.YMax - parentTop;
        m_Gap = own.Y - Above.WorldRect.YMax;
    }

    private RectTransform? Parent() => SceneObject.Parent is { } p ? RectTransform.Of(p) : null;

    public void Apply()
    {
        if (Above is null || Parent() is not { } parent) return;
        var rect = RectTransform.Of(SceneObject);
        if (m_AuthoredTop is null) Capture();
        if (m_AuthoredTop is not { } authoredTop) return;
        var own = rect.WorldRect;
        var parentTop = parent.WorldRect.Y;
        var over = Above.WorldRect;
        // Only an element above this one along the width pushes it down (a mirrored layout may move it aside).
        var above = Above.SceneObject.ActiveInHierarchy && over.X < own.XMax && over.XMax > own.X ? over.YMax - parentTop + m_Gap : float.NegativeInfinity;
        var top = Math.Max(authoredTop, above);
        var bottom = m_AuthoredBottom;
        if (EndsAbove is { } end && end.SceneObject.ActiveInHierarchy) bottom = Math.Min(bottom, end.WorldRect.Y - parentTop - 8);
        var shift = top - (own.Y - parentTop);
        if (Math.Abs(shift) < 0.01f && Math.Abs(bottom - (own.YMax - parentTop)) < 0.01f) return;
        if (SceneObject.GetComponent<GrowsWithText>() is not null)
        {
            // An element that sizes itself for its text moves down whole.
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = rect.AnchoredPosition.Y + shift };
            return;
        }
        // Move the top edge only: the bottom stays where it was authored.
        var height = Math.Max(1, bottom - top);
        var size = rect.SizeDelta;
        var delta = height - own.Height;
        rect.SizeDelta = size with { Y = size.Y + delta };
        var position = rect.AnchoredPosition;
        // With the pivot at p along the height, growing by delta moves the top up by p*delta; shift it back down.
        rect.AnchoredPosition = position with { Y = position.Y + shift + rect.Pivot.Y * delta };
    }
}
