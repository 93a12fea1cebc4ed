/*
 * Answers size queries for one axis, 0 for width and any other value for height, by handing Get
 * the property to read. Only components on the rectangle's own object are consulted, and a size
 * nobody sets comes out as 0.
 */
namespace Halcyra.Engine.UI;

/// <summary>Reads an element's layout sizes: the largest value its layout components report, a
/// <see cref="LayoutElement"/>'s own values taking precedence.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis)
        => Get(rect, axis == 0 ? e => e.MinWidth : e => e.MinHeight, 0);

    /// <summary>
    /// The minimum acts as a floor: preferred 50 with minimum 80 gives 80.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis)
        => Math.Max(GetMinSize(rect, axis), Get(rect, axis == 0 ? e => e.PreferredWidth : e => e.PreferredHeight, 0));

    public static float GetFlexibleSize(RectTransform rect, int axis)
        => Get(rect, axis == 0 ? e => e.FlexibleWidth : e => e.FlexibleHeight, 0);

    public static bool IgnoresLayout(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.SceneObject.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };
    }

    /// <summary>
    /// An enabled LayoutElement's value of 0 or more wins even over a larger one elsewhere. A
    /// negative value falls through to the scan of the other enabled components.
    /// </summary>
    private static float Get(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var own = rect.SceneObject.GetComponent<LayoutElement>();
        if (own is { Enabled: true })
        {
            var v = read(own);
            if (v >= 0) return v;
        }
        var best = -1f;
        foreach (var c in rect.SceneObject.Components)
        {
            if (c is LayoutElement || c is not ILayoutElement e || !c.Enabled) continue;
            best = Math.Max(best, read(e));
        }
        return best >= 0 ? best : fallback;
    }
}
