namespace Halcyra.Engine;

/// <summary>The engine's clocks: scaled game time, unscaled time, time scale and frame count.</summary>
public sealed class EngineTime
{
    /// <summary>The longest frame the game clocks advance by; longer stalls are cut to this.</summary>
    public double MaximumDeltaTime { get; set; } = 1.0 / 3.0;

    public double Time { get; private set; }
    public double DeltaTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>The host steps the clocks by a fixed frame time rather than real time: work a frame depends on
    /// (decoded pictures) is waited for instead of left out when it runs late.</summary>
    public bool Stepped { get; set; }

    private double m_TimeScale = 1;

    /// <summary>Game time runs at this multiple of real time; 0 stands game time still.</summary>
    public double TimeScale
    {
        get => m_TimeScale;
        set => m_TimeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "Time scale cannot be negative") : value;
    }

    internal void Advance(double unscaledDelta)
    {
        var dt = Math.Clamp(unscaledDelta, 0, MaximumDeltaTime);
        UnscaledDeltaTime = dt;
        UnscaledTime += dt;
        DeltaTime = dt * m_TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
