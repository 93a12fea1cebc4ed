namespace Halcyra.Engine.UI;

/// <summary>Keeps an element's bottom edge above another element (buttons along the screen's foot that grew with the
/// text size), moving it up as far as it must and never below where it was authored.</summary>
public sealed class KeepsAbove : Component
{
    private float? m_AuthoredY;

    /// <summary>The element to stay above.</summary>
    public RectTransform? Below { get; set; }

    /// <summary>Space kept between the two, in units.</summary>
    public float Gap { get; set; } = 8;

    protected override void LateUpdate()
    {
        if (Below is null) return;
        var rect = RectTransform.Of(SceneObject);
        m_AuthoredY ??= rect.AnchoredPosition.Y;
        var own = rect.WorldRect;
        var below = Below.WorldRect;
        // Only an element that lies under this one along the width matters.
        var under = Below.SceneObject.ActiveInHierarchy && below.X < own.XMax && below.XMax > own.X;
        var limit = under ? below.Y - Gap : float.PositiveInfinity;
        // Where the authored position puts the bottom edge, and how far up it must go from there.
        var authoredBottom = own.YMax + (m_AuthoredY.Value - rect.AnchoredPosition.Y);
        var y = m_AuthoredY.Value - Math.Max(0, authoredBottom - limit);
        if (Math.Abs(rect.AnchoredPosition.Y - y) > 0.01f) rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
    }
}
