/*
 * Tests how many films are encoded at once, what happens when an encode fails, and the progress
 * line, without running an encoder. Gauge feeds EncodeBudget made-up machine figures, and
 * EncodeQueue asks that budget how many of the jobs made by Job it may run. The jobs count
 * themselves in and out of a shared counter, which shows how many really overlapped.
 */
using Halcyra.ContentBuilder.Film;
using Halcyra.ContentBuilder.Voice;
using Xunit;

namespace Halcyra.ContentBuilder.Tests;

public sealed class EncodeQueueTests
{
    /// <summary>
    /// The figures don't react to running jobs, so the expected counts can be worked out by hand.
    /// </summary>
    private sealed class Gauge(int cores, long availableBytes, double load) : IMachineGauge
    {
        public int Cores { get; } = cores;
        public long Available { get; set; } = availableBytes;
        public long AvailableBytes() => Available;
        public double Load() => load;
    }

    /// <summary>
    /// A long, because 16,000 MB in bytes is beyond the range of an int.
    /// </summary>
    private const long MB = 1L << 20;

    /// <summary>
    /// Results round down: (15 - 0.5) / 1.5 is 9.67 and gives 9, (2,000 - 1,024) / 400 is 2.44 and
    /// gives 2. The empty list passed to Decide means that no encode is running yet.
    /// </summary>
    [Theory]
    // cores, free memory (MB), load, --jobs: how many at once
    [InlineData(15, 16_000, 0.5, 15, 9)]    // quiet: the idle cores decide (15 / 1.5 per encode)
    [InlineData(15, 2_000, 0.5, 15, 2)]     // little memory: 1 GB stays free, 400 MB each
    [InlineData(15, 1_200, 0.5, 15, 0)]     // less than one encode's worth beyond the reserve
    [InlineData(15, 16_000, 40, 15, 2)]     // busy cores: no fewer than two for the load alone
    [InlineData(15, 16_000, 9, 15, 4)]      // six idle cores
    [InlineData(15, 16_000, 0.5, 3, 3)]     // --jobs caps it
    [InlineData(4, 16_000, 0, 4, 2)]
    public void The_budget_takes_the_least_of_memory_load_and_jobs(int cores, long freeMb, double load, int jobs, int expected)
    {
        var budget = new EncodeBudget(new Gauge(cores, freeMb * MB, load), jobs);
        Assert.Equal(expected, budget.Decide([]).Jobs);
    }

    [Fact]
    public void Running_encodes_keep_their_growth_and_measured_peaks_replace_the_first_guess()
    {
        var gauge = new Gauge(15, 3_000 * MB, 0);
        var budget = new EncodeBudget(gauge, 15);
        // 3,000 MB free less 1 GB reserve: four of 400 MB; two running that have reached 100 MB may still take 600 MB more.
        Assert.Equal(4, budget.Decide([]).ByMemory);
        // 3,000 - 1,024 - 600 leaves 1,376 MB, room for three more of 400 MB beside the two
        // running.
        Assert.Equal(2 + 3, budget.Decide([100 * MB, 100 * MB]).ByMemory);
        budget.Observed(900 * MB, 30, 20);
        budget.Observed(300 * MB, 30, 20);
        // The largest peak plus a tenth: 900 MB becomes 990, and the later, smaller 300 MB does
        // not lower it. The 1,976 MB beyond the reserve then hold only one encode.
        Assert.Equal(990 * MB, budget.BytesPerEncode);
        Assert.Equal(1.5, budget.CoresPerEncode, 3);
        Assert.Equal(1, budget.Decide([]).ByMemory);
        Assert.StartsWith("1 at a time (memory for 1 (2.9 GB free, about 990 MB each), load 0.0 on 15 cores)", budget.Decide([]).Describe(15, 15), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each job has its own counter, so run receives 1 on the first attempt and 2 when the queue
    /// tries the job again.
    /// </summary>
    private static EncodeJob Job(string film, Func<int, Task<string?>> run)
    {
        var attempts = 0;
        return new EncodeJob(film, 30, (_, _) => run(Interlocked.Increment(ref attempts)));
    }

    [Fact]
    public async Task Never_more_at_once_than_the_budget_allows_and_one_even_when_memory_is_short()
    {
        // Memory is the tightest limit here: (1,800 - 1,024) / 400 rounds down to 1 and (2,300 -
        // 1,024) / 400 to 3, while the idle cores would allow ten.
        foreach (var (freeMb, most) in new[] { (1_800L, 1), (2_300L, 3) })
        {
            var gauge = new Gauge(15, freeMb * MB, 0);
            var now = 0;
            var highest = 0;
            var gate = new TaskCompletionSource();
            var jobs = Enumerable.Range(0, 8).Select(i => Job("F" + i, async _ =>
            {
                var n = Interlocked.Increment(ref now);
                // Jobs may overlap, so the maximum is updated under a lock; gate serves only as
                // the lock object.
                lock (gate) highest = Math.Max(highest, n);
                await Task.Yield();
                Interlocked.Decrement(ref now);
                return "encoded F" + i;
            })).ToList();
            var lines = new List<string>();
            var done = new List<string>();
            var queue = new EncodeQueue(new EncodeBudget(gauge, 15), lines.Add);
            var failed = await queue.RunAsync(jobs, (j, made) => done.Add(j.Film + ": " + made), CancellationToken.None);
            Assert.Empty(failed);
            Assert.Equal(8, done.Count);
            Assert.InRange(highest, 1, most);
            Assert.InRange(queue.MostAtOnce, 1, most);
            Assert.StartsWith("8 films, ", lines[0], StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_killed_encode_is_run_again_alone_and_one_that_fails_again_is_named()
    {
        // Plenty of memory and idle cores let all eight jobs run together, so a count of 1 on a
        // second attempt shows that the queue waited for the others.
        var gauge = new Gauge(15, 16_000 * MB, 0);
        var now = 0;
        var aloneEachTime = new List<int>();
        // Wraps an outcome so that the job is counted while it runs. The finally also counts out a
        // job that throws; otherwise the later counts would be too high.
        Func<int, Task<string?>> Counted(Func<int, string?> outcome) => async attempt =>
        {
            var n = Interlocked.Increment(ref now);
            try
            {
                await Task.Delay(1);
                if (attempt > 1) lock (aloneEachTime) aloneEachTime.Add(n);
                return outcome(attempt);
            }
            finally
            {
                Interlocked.Decrement(ref now);
            }
        };
        var jobs = new List<EncodeJob>
        {
            Job("Killed", Counted(a => a == 1 ? throw new ToolFailedException("ffmpeg", 137, "ffmpeg failed (killed by signal 9):") : "encoded Killed")),
            Job("Broken", Counted(_ => throw new ToolFailedException("ffmpeg", 1, "ffmpeg failed (exit code 1): Invalid data found\nmore"))),
        };
        jobs.AddRange(Enumerable.Range(0, 6).Select(i => Job("F" + i, Counted(_ => null))));
        var lines = new List<string>();
        var done = new List<string>();
        var failed = await new EncodeQueue(new EncodeBudget(gauge, 15), lines.Add).RunAsync(jobs, (j, _) => done.Add(j.Film), CancellationToken.None);

        Assert.Contains("Killed", done);
        Assert.DoesNotContain("Broken", done);
        // Six fillers and Killed: a job that returns null is reported as done too.
        Assert.Equal(7, done.Count);
        var broken = Assert.Single(failed);
        Assert.Equal("Broken", broken.Film);
        // Only the first line of the tool's message is kept; "more" is dropped.
        Assert.Equal("the encoder failed (exit code 1): ffmpeg failed (exit code 1): Invalid data found", broken.Reason);
        // Each second attempt had the machine to itself.
        Assert.Equal([1, 1], aloneEachTime);
        Assert.Contains(lines, l => l == "Killed: the encoder was killed (signal 9, as the out-of-memory killer does); it will be encoded again alone once the others have ended");
        Assert.Contains(lines, l => l.StartsWith("Broken: failed again when encoded alone, left out of the build: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Second row: 43 films of 30 s are 1,290 s. With 300 s finished and 4 x 15 s under way, 930 s
    /// remain; at 300 / 60 = 5 s of film per second that takes 186 s. Running films shorten what
    /// remains but don't count towards the pace.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "0 of 43 done, 0 running, time left not known until the first film is encoded")]
    [InlineData(10, 300, 4, 60, "10 of 43 done, 4 running, about 3 min 6 s left")]
    [InlineData(42, 1260, 1, 100, "42 of 43 done, 1 running, under 10 s left")]
    public void Progress_says_done_running_and_the_time_left_at_the_pace_so_far(int done, double secondsDone, int running, double elapsed, string line)
    {
        var progress = new EncodeProgress(43, 43 * 30);
        for (var i = 0; i < done; i++) progress.Finished(secondsDone / done, encoded: true);
        Assert.Equal(line, progress.Line(running, running * 15, TimeSpan.FromSeconds(elapsed)));
        Assert.Equal(["under 10 s", "45 s", "1 min 0 s", "14 min 2 s"], new[] { 9.6, 45, 60, 842 }.Select(EncodeProgress.Duration));
    }
}
