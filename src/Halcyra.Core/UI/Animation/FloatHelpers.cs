using System.Collections;
using Halcyra.Engine;

namespace Halcyra.Core;

/// <summary>Normalised interpolation driven by the frame clock: the callback sees 0 first and exactly 1 last.</summary>
public static class FloatHelpers
{
    /// <summary>Interpolates over <paramref name="duration"/> seconds of game time (stands still at time scale 0).</summary>
    public static IEnumerator Lerp(float duration, Action<float> callback) => Run(duration, callback, false);

    /// <summary>Interpolates over <paramref name="duration"/> seconds of real time.</summary>
    public static IEnumerator LerpRealtime(float duration, Action<float> callback) => Run(duration, callback, true);

    private static IEnumerator Run(float duration, Action<float> callback, bool unscaled)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var elapsed = 0f;
        while (elapsed < duration)
        {
            callback(Math.Clamp(elapsed / duration, 0, 1));
            yield return null;
            elapsed += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        }
        callback(1);
    }
}
