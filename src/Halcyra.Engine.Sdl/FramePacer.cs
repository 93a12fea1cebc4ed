using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Halcyra.Engine.Sdl;

/// <summary>Holds frames to a target interval: sleeps most of the wait, then spins the last stretch, because
/// sleeps overshoot. On Linux the sleep is the system's nanosecond sleep, which overshoots by tens of
/// microseconds, so the spin is short; elsewhere the runtime's millisecond sleep needs a longer one.</summary>
internal sealed partial class FramePacer
{
    private static readonly double s_SpinSeconds = OperatingSystem.IsLinux() ? 0.0003 : 0.0015;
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
            if (left > s_SpinSeconds) Sleep(left - s_SpinSeconds);
            else Thread.SpinWait(64);
        }
        m_Deadline = deadline;
    }

    private static void Sleep(double seconds)
    {
        if (OperatingSystem.IsLinux())
        {
            var ts = new TimeSpec { Seconds = (long)seconds, Nanoseconds = (long)((seconds - Math.Floor(seconds)) * 1e9) };
            nanosleep(ts, IntPtr.Zero);
            return;
        }
        // Sleeping the main thread until the next frame is due is what the pacer is for.
#pragma warning disable RS0030
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
#pragma warning restore RS0030
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    // An interrupted sleep returns early; the loop above simply sleeps again.
    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int nanosleep(in TimeSpec duration, IntPtr remaining);
}
