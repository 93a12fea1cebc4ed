namespace Halcyra.Engine;

/// <summary>Static view of the running engine's clocks.</summary>
public static class Time
{
    private static EngineTime T => GameEngine.Current.Time;

    /// <summary>Game time in seconds since start; stands still while the time scale is 0.</summary>
    public static float GameTime => (float)T.Time;
    public static float DeltaTime => (float)T.DeltaTime;
    public static float UnscaledTime => (float)T.UnscaledTime;
    public static float UnscaledDeltaTime => (float)T.UnscaledDeltaTime;
    public static long FrameCount => T.FrameCount;

    public static float TimeScale
    {
        get => (float)T.TimeScale;
        set => T.TimeScale = value;
    }
}
