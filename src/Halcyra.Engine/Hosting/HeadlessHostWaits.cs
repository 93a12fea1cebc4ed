using System.Collections;
using System.Diagnostics;

namespace Halcyra.Engine;

/// <summary>Stepping bounded by wall-clock time, for work that finishes on real worker threads (file I/O) and so
/// takes time rather than frames.</summary>
public static class HeadlessHostWaits
{
    /// <summary>Steps until the condition holds; throws <see cref="TimeoutException"/> once the limit has passed.</summary>
    public static void StepUntil(this HeadlessHost host, Func<bool> condition, TimeSpan limit)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(condition);
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit) throw new TimeoutException("The condition did not hold within " + limit);
            host.Step();
        }
    }

    /// <summary>Runs a task on <paramref name="runner"/> to its end within the limit.</summary>
    public static void RunToEnd(this HeadlessHost host, Component runner, IEnumerator routine, TimeSpan limit)
    {
        ArgumentNullException.ThrowIfNull(runner);
        var handle = runner.StartTask(routine);
        host.StepUntil(() => handle.IsDone, limit);
    }
}
