using System.Diagnostics;
using Halcyra.ContentBuilder.Voice;

namespace Halcyra.ContentBuilder.Film;

/// <summary>One film's work: drawing, mixing and (when its inputs changed) encoding. <see cref="Run"/> hands the
/// watch to the encoder and says whether it encoded.</summary>
public sealed record EncodeJob(string Film, double Seconds, Func<ProcessWatch, CancellationToken, Task<string?>> Run);

/// <summary>A film that could not be made, and why.</summary>
public sealed record EncodeFailure(string Film, string Reason);

/// <summary>Runs the films' jobs as many at a time as the <see cref="EncodeBudget"/> allows, asking it again whenever
/// one ends and every second; a job that fails (an encoder killed when memory ran out, say) is run again alone, once
/// the others have ended, and reported by film if it fails again. Every ten seconds it says how far it is.</summary>
public sealed class EncodeQueue(EncodeBudget budget, Action<string> report)
{
    /// <summary>How often a progress line is written.</summary>
    public static readonly TimeSpan PROGRESS_EVERY = TimeSpan.FromSeconds(10);

    private sealed record Running(EncodeJob Job, ProcessWatch Watch, Stopwatch Clock, bool Alone, Task<string?> Work);

    /// <summary>The most jobs that ran at once.</summary>
    public int MostAtOnce { get; private set; }

    /// <summary>Runs every job; <paramref name="finished"/> is called for each one that succeeded, with what it made
    /// (null when nothing needed encoding). Returns the films that failed twice.</summary>
    public async Task<IReadOnlyList<EncodeFailure>> RunAsync(IReadOnlyList<EncodeJob> jobs, Action<EncodeJob, string?> finished, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        ArgumentNullException.ThrowIfNull(finished);
        var pending = new Queue<EncodeJob>(jobs);
        var again = new Queue<EncodeJob>();
        var running = new List<Running>();
        var failures = new List<EncodeFailure>();
        var progress = new EncodeProgress(jobs.Count, jobs.Sum(j => j.Seconds));
        var clock = Stopwatch.StartNew();
        var lastLine = TimeSpan.Zero;
        var allowance = budget.Decide([]);
        report($"{jobs.Count} films, {allowance.Describe(budget.Gauge.Cores, budget.MaxJobs)}");
        try
        {
            while (pending.Count > 0 || again.Count > 0 || running.Count > 0)
            {
                cancel.ThrowIfCancellationRequested();
                // A job run again has the machine to itself: nothing else starts while it runs or waits for the others.
                if (again.Count > 0)
                {
                    if (running.Count == 0) running.Add(Start(again.Dequeue(), alone: true, cancel));
                }
                else if (!running.Any(r => r.Alone))
                {
                    allowance = budget.Decide(running.Select(r => r.Watch.PeakBytes).ToList());
                    // With nothing running, one encode always starts: waiting would not make the memory grow.
                    while (pending.Count > 0 && (running.Count < allowance.Jobs || running.Count == 0))
                    {
                        running.Add(Start(pending.Dequeue(), alone: false, cancel));
                        allowance = budget.Decide(running.Select(r => r.Watch.PeakBytes).ToList());
                    }
                }
                MostAtOnce = Math.Max(MostAtOnce, running.Count);
                // Awake at least every second (the budget may allow more by then) and in time for the next line.
                var wake = TimeSpan.FromTicks(Math.Clamp((PROGRESS_EVERY - (clock.Elapsed - lastLine)).Ticks, TimeSpan.TicksPerMillisecond, TimeSpan.TicksPerSecond));
                await Task.WhenAny(running.Select(r => (Task)r.Work).Append(Task.Delay(wake, cancel))).ConfigureAwait(false);
                foreach (var done in running.Where(r => r.Work.IsCompleted).ToList())
                {
                    running.Remove(done);
                    budget.Observed(done.Watch.PeakBytes, done.Watch.CpuSeconds, done.Clock.Elapsed.TotalSeconds);
                    if (done.Work.IsCompletedSuccessfully)
                    {
                        progress.Finished(done.Job.Seconds, encoded: done.Work.Result is not null);
                        finished(done.Job, done.Work.Result);
                        continue;
                    }
                    var reason = Reason(done.Work.Exception?.GetBaseException());
                    if (done.Work.IsCanceled || done.Work.Exception?.GetBaseException() is OperationCanceledException) cancel.ThrowIfCancellationRequested();
                    if (done.Alone)
                    {
                        failures.Add(new EncodeFailure(done.Job.Film, reason));
                        progress.Failed();
                        report($"{done.Job.Film}: failed again when encoded alone, left out of the build: {reason}");
                    }
                    else
                    {
                        again.Enqueue(done.Job);
                        report($"{done.Job.Film}: {reason}; it will be encoded again alone once the others have ended");
                    }
                }
                if (clock.Elapsed - lastLine >= PROGRESS_EVERY)
                {
                    lastLine = clock.Elapsed;
                    report(progress.Line(running.Count, running.Sum(r => r.Job.Seconds) / 2, clock.Elapsed));
                }
            }
        }
        finally
        {
            // Cancelled: the jobs end their encoders; wait for them so that no half-written film is moved into place.
            foreach (var r in running)
            {
                try { await r.Work.ConfigureAwait(false); }
                catch (Exception e) when (e is OperationCanceledException or InvalidOperationException or IOException) { }
            }
        }
        return failures;
    }

    private Running Start(EncodeJob job, bool alone, CancellationToken cancel)
    {
        var watch = new ProcessWatch();
        var clock = Stopwatch.StartNew();
        return new Running(job, watch, clock, alone, Task.Run(() => job.Run(watch, cancel), cancel));
    }

    private static string Reason(Exception? e) => e switch
    {
        ToolFailedException { Killed: true } t => $"the encoder was killed (signal {t.ExitCode - 128}{(t.ExitCode == 137 ? ", as the out-of-memory killer does" : "")})",
        ToolFailedException t => $"the encoder failed (exit code {t.ExitCode}): {FirstLine(t.Message)}",
        null => "failed",
        _ => FirstLine(e.Message),
    };

    private static string FirstLine(string text) => text.Split('\n', 2)[0].Trim();
}
