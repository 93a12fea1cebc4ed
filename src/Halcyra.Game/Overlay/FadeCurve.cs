namespace Halcyra.Game;

/// <summary>An opacity curve through keys (time in seconds, value), straight lines between them, flat outside.</summary>
public sealed class FadeCurve
{
    private readonly (float Time, float Value)[] m_Keys;

    public FadeCurve(params (float Time, float Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key", nameof(keys));
        m_Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>The straight line from <paramref name="from"/> at 0 s to <paramref name="to"/> at <paramref name="duration"/>.</summary>
    public static FadeCurve Linear(float from, float to, float duration) => new((0, from), (duration, to));

    /// <summary>The time of the last key: how long a fade along this curve lasts.</summary>
    public float Duration => m_Keys[^1].Time;

    public float Evaluate(float time)
    {
        if (time <= m_Keys[0].Time) return m_Keys[0].Value;
        for (var i = 1; i < m_Keys.Length; i++)
        {
            var (t1, v1) = m_Keys[i];
            if (time > t1) continue;
            var (t0, v0) = m_Keys[i - 1];
            return t1 <= t0 ? v1 : v0 + (v1 - v0) * (time - t0) / (t1 - t0);
        }
        return m_Keys[^1].Value;
    }
}
