namespace Halcyra.Engine;

/// <summary>Waits a number of seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(double seconds) : IYieldInstruction
{
    private double m_End;
    public double Seconds { get; } = seconds;
    public void Begin(GameEngine engine) => m_End = engine.Time.Time + Seconds;
    public bool KeepWaiting(GameEngine engine) => engine.Time.Time < m_End;
}

/// <summary>Waits a number of seconds of unscaled (real) time.</summary>
public sealed class WaitForUnscaledSeconds(double seconds) : IYieldInstruction
{
    private double m_End;
    public double Seconds { get; } = seconds;
    public void Begin(GameEngine engine) => m_End = engine.Time.UnscaledTime + Seconds;
    public bool KeepWaiting(GameEngine engine) => engine.Time.UnscaledTime < m_End;
}

/// <summary>Waits until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting(GameEngine engine) => !condition();
}

/// <summary>Waits while the condition holds; checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting(GameEngine engine) => condition();
}

/// <summary>Waits until the end of the current frame's late phase (the task resumes in the same frame).</summary>
public sealed class WaitForEndOfFrame : IYieldInstruction
{
    internal static readonly WaitForEndOfFrame Instance = new();
    public bool KeepWaiting(GameEngine engine) => false;
}

/// <summary>Convenience constructors for the common waits.</summary>
public static class Wait
{
    public static WaitForSeconds Seconds(double s) => new(s);
    public static WaitForUnscaledSeconds Unscaled(double s) => new(s);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}
