using System.Collections;
using System.Numerics;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>Scrolling a scroll view so that an element becomes visible (at once or animated in real time), and
/// scrolling it from a stick at a speed that does not depend on the frame rate.</summary>
public static class ScrollViewExtensions
{
    [ThreadStatic] private static PointerEventData? t_ScrollEvent;

    public static void ScrollIntoViewVertical(this ScrollView? scrollView, RectTransform? child, float margin)
    {
        if (scrollView?.Content is null || child is null) return;
        scrollView.VerticalNormalizedPosition = CalculateVerticalPosition(scrollView, child, margin);
    }

    public static void ScrollIntoViewHorizontal(this ScrollView? scrollView, RectTransform? child, float margin)
    {
        if (scrollView?.Content is null || child is null) return;
        scrollView.HorizontalNormalizedPosition = CalculateHorizontalPosition(scrollView, child, margin);
    }

    public static IEnumerator LerpIntoViewVertical(this ScrollView? scrollView, RectTransform? child, float duration, float margin)
    {
        if (scrollView?.Content is null || child is null) yield break;
        var start = scrollView.VerticalNormalizedPosition;
        var target = CalculateVerticalPosition(scrollView, child, margin);
        yield return FloatHelpers.LerpRealtime(duration, t => scrollView.VerticalNormalizedPosition = start + t * (target - start));
    }

    public static IEnumerator LerpIntoViewHorizontal(this ScrollView? scrollView, RectTransform? child, float duration, float margin)
    {
        if (scrollView?.Content is null || child is null) yield break;
        var start = scrollView.HorizontalNormalizedPosition;
        var target = CalculateHorizontalPosition(scrollView, child, margin);
        yield return FloatHelpers.LerpRealtime(duration, t => scrollView.HorizontalNormalizedPosition = start + t * (target - start));
    }

    /// <summary>Scrolls by a stick's deflection: the delta is scaled by the real frame time (and the wheel step of the
    /// standard input module), so full deflection scrolls at a steady speed.</summary>
    public static void SendScrollEvent(this ScrollView? scrollView, float scrollX, float scrollY)
    {
        if (scrollView is null || scrollX * scrollX + scrollY * scrollY < float.Epsilon) return;
        var es = EventSystem.Current;
        var scrollEvent = t_ScrollEvent ??= new PointerEventData(es);
        var delta = new Vector2(scrollX, scrollY) * Time.UnscaledDeltaTime;
        if (es?.CurrentInputModule is UIInputModule module) delta *= 20 * module.ScrollDeltaPerTick;
        scrollEvent.ScrollDelta = delta;
        scrollView.OnScroll(scrollEvent);
    }

    // Normalised vertical position 1 is the content's top. Canvas y points down, so distances are measured from the
    // content's top edge downwards.
    private static float CalculateVerticalPosition(ScrollView scrollView, RectTransform item, float margin)
    {
        var content = scrollView.Content!.WorldRect;
        var viewport = scrollView.Viewport.WorldRect;
        var p = scrollView.VerticalNormalizedPosition;
        var range = content.Height - viewport.Height;
        if (Math.Abs(range) < 1e-4f) return p;
        var r = item.WorldRect;
        var fromTopToItemTop = r.Y - content.Y;
        var fromTopToItemBottom = r.YMax - content.Y;
        var top = 1 - Math.Clamp((fromTopToItemTop - margin) / range, 0, 1);
        var bottom = 1 - Math.Clamp((fromTopToItemBottom + margin - viewport.Height) / range, 0, 1);
        if (p < top) return top;
        if (p > bottom) return bottom;
        return p;
    }

    private static float CalculateHorizontalPosition(ScrollView scrollView, RectTransform item, float margin)
    {
        var content = scrollView.Content!.WorldRect;
        var viewport = scrollView.Viewport.WorldRect;
        var p = scrollView.HorizontalNormalizedPosition;
        var range = content.Width - viewport.Width;
        if (Math.Abs(range) < 1e-4f) return p;
        var r = item.WorldRect;
        var right = Math.Clamp((r.XMax - content.X + margin - viewport.Width) / range, 0, 1);
        var left = Math.Clamp((r.X - content.X - margin) / range, 0, 1);
        if (p < right) return right;
        if (p > left) return left;
        return p;
    }
}
