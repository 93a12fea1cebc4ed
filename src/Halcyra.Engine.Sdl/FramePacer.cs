using System.Diagnostics;

namespace Halcyra.Engine.Sdl;

/// <summary>Holds frames to a target interval: sleeps most of the wait, then spins the last stretch, because
/// the system's sleep overshoots by a millisecond or more.</summary>
internal sealed class FramePacer
{
    private const double SPIN_SECONDS = 0.0015;
    private long m_Deadline;

    /// <summary>Waits until <paramref name="interval"/> seconds after the previous deadline (or now, after a
    /// stall, so late frames do not cause a burst of catch-up frames).</summary>
    public void Wait(double interval)
    {
        var now = Stopwatch.GetTimestamp();
        if (interval <= 0)
        {
            m_Deadline = now;
            return;
        }
        var step = (long)(interval * Stopwatch.Frequency);
        var deadline = m_Deadline + step;
        if (deadline < now - step) deadline = now;
        else if (deadline > now + step) deadline = now + step;
        while (true)
        {
            var left = (deadline - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency;
            if (left <= 0) break;
            if (left > SPIN_SECONDS) Thread.Sleep(TimeSpan.FromSeconds(left - SPIN_SECONDS));
            else Thread.SpinWait(64);
        }
        m_Deadline = deadline;
    }
}
