/*
 * Changes a canvas group's opacity and input flags, at once or through an iterator that a task
 * host has to step. The public fades pick a direction and a clock, then hand over to one of two
 * private iterators. Each of these yields the lerp's own iterator, so the lines after that yield
 * wait until the final value, 1, has been applied.
 */
using System.Collections;
using Halcyra.Core;
using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>Fades of an interface group. A group accepts input only once a fade-in has finished, and stops at
/// the start of a fade-out. A missing group is allowed: the fade just calls <c>onFinish</c>.</summary>
public static class FadeGroupExtensions
{
    public static void ShowInstant(this CanvasGroup? group)
    {
        if (group is null) return;
        group.Alpha = 1;
        group.Interactable = true;
        group.BlocksRaycasts = true;
    }

    public static void HideInstant(this CanvasGroup? group)
    {
        if (group is null) return;
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    public static IEnumerator FadeIn(this CanvasGroup? group, float duration, Action? onFinish = null, Action<float>? onUpdate = null)
        => FadeInWith(group, FloatHelpers.Lerp, duration, onFinish, onUpdate);

    /// <summary>
    /// Advances on unscaled time, so it also runs at time scale 0, where FadeIn stands still.
    /// </summary>
    public static IEnumerator FadeInRealtime(this CanvasGroup? group, float duration, Action? onFinish = null, Action<float>? onUpdate = null)
        => FadeInWith(group, FloatHelpers.LerpRealtime, duration, onFinish, onUpdate);

    public static IEnumerator FadeOut(this CanvasGroup? group, float duration, Action? onFinish = null, Action<float>? onUpdate = null)
        => FadeOutWith(group, FloatHelpers.Lerp, duration, onFinish, onUpdate);

    public static IEnumerator FadeOutRealtime(this CanvasGroup? group, float duration, Action? onFinish = null, Action<float>? onUpdate = null)
        => FadeOutWith(group, FloatHelpers.LerpRealtime, duration, onFinish, onUpdate);

    private static IEnumerator FadeInWith(CanvasGroup? group, Func<float, Action<float>, IEnumerator> lerp, float duration, Action? onFinish, Action<float>? onUpdate)
    {
        if (group is null)
        {
            onFinish?.Invoke();
            yield break;
        }
        // Read on the first step, so a half-shown group continues from its present opacity without
        // a jump.
        var start = group.Alpha;
        yield return lerp(duration, t =>
        {
            // From 0.4, t = 0.5 gives 0.4 + 0.5 * 0.6 = 0.7.
            group.Alpha = start + Math.Clamp(t, 0, 1) * (1 - start);
            onUpdate?.Invoke(t);
        });
        // A fade stopped midway never gets here, so the flags stay as they were and onFinish is
        // not called.
        group.Interactable = true;
        group.BlocksRaycasts = true;
        onFinish?.Invoke();
    }

    private static IEnumerator FadeOutWith(CanvasGroup? group, Func<float, Action<float>, IEnumerator> lerp, float duration, Action? onFinish, Action<float>? onUpdate)
    {
        if (group is null)
        {
            onFinish?.Invoke();
            yield break;
        }
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var start = group.Alpha;
        yield return lerp(duration, t =>
        {
            // From 0.8, t = 0.25 gives 0.6; onUpdate still counts up from 0 to 1.
            group.Alpha = start + Math.Clamp(t, 0, 1) * (0 - start);
            onUpdate?.Invoke(t);
        });
        onFinish?.Invoke();
    }
}
