/*
 * Measures memory by running the harness again: Report starts a process with a marker argument,
 * Program hands it to Child or SequenceChild, and that child prints one line of figures which a
 * regex in the parent reads back. A child plays the small film, collects garbage and takes its
 * resident size as the baseline, then samples the size at each step of the headless host while the
 * 1080p films play. ffmpeg's figure comes from the maxrss it reports itself. Sizes cross between
 * processes in KB and become MB in the parent. A change to a printed line needs the matching regex
 * and group numbers changed with it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Bench;

namespace Halcyra.Film.Harness;

/// <summary>Memory that 1080p film players add to the process, next to the ffmpeg tool decoding the same films.
/// Each case runs in a fresh process of this harness (a process's memory does not shrink back for the next
/// case). "Added" is the peak resident size while the films play minus the size after one small film was opened
/// and played through, so the libraries and first-open costs count in neither ours nor ffmpeg's.</summary>
internal static partial class PlayerMemory
{
    /// <summary>
    /// Program looks for this as a whole argument before it makes films, so a child goes straight
    /// to measuring. The small film follows it, then the films to play at once.
    /// </summary>
    public const string CHILD = "--memory-child";
    public const string SEQUENCE_CHILD = "--memory-sequence-child";

    /// <summary>Films played one after another in the sequence case.</summary>
    private const int SEQUENCE = 8;

    /// <summary>
    /// Child and parent format and parse with the same culture, so the figures read back alike
    /// under any system locale.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>Prints one 1080p player and two at once, ours beside ffmpeg's.</summary>
    public static void Report(string small, string a, string b, TextWriter o)
    {
        // Our runs come before ffmpeg's because the decoder thread count they report is passed on
        // to ffmpeg.
        var one = RunChild(small, a);
        var two = RunChild(small, a, b);
        var threads = one.Threads;
        // For ffmpeg the baseline is the peak of a separate run on the small film, since maxrss
        // gives a peak and not a size at rest.
        var ffSmall = FfmpegPeak(threads, small);
        var ffOne = FfmpegPeak(threads, a);
        var ffTwo = FfmpegPeak(threads, a, b);
        o.WriteLine(string.Format(C, "memory of 1080p players ({0} decoder thread(s) per film; ffmpeg -threads {0} -f null, same films):", threads));
        o.WriteLine(string.Format(C, "  one player:   ours +{0,4:0} MB, peak {1,4:0} MB for the process (managed heap peak {2:0} MB)   ffmpeg +{3,4:0} MB, peak {4,4:0} MB",
            one.AddedMb, one.PeakMb, one.ManagedMb, ffOne - ffSmall, ffOne));
        o.WriteLine(string.Format(C, "  two players:  ours +{0,4:0} MB, peak {1,4:0} MB for the process (managed heap peak {2:0} MB)   ffmpeg +{3,4:0} MB, peak {4,4:0} MB",
            two.AddedMb, two.PeakMb, two.ManagedMb, ffTwo - ffSmall, ffTwo));
        var (first, all) = RunSequenceChild(true, small, a, b);
        o.WriteLine(string.Format(C, "  {0} in a row:  ours +{1,4:0} MB over the whole sequence, +{2:0} MB over its first two (the next film opened while one plays, started at its end)",
            SEQUENCE, all, first));
        (first, all) = RunSequenceChild(false, small, a, b);
        o.WriteLine(string.Format(C, "  {0} apart:     ours +{1,4:0} MB over the whole sequence, +{2:0} MB over its first two (each film opened on the other player once the last has stopped)",
            SEQUENCE, all, first));
        o.WriteLine(string.Format(C, "  (added = peak minus the size after a 320x180 film was played: ours {0:0} MB, ffmpeg {1:0} MB); load average {2}",
            two.BaselineMb, ffSmall, BenchLoad.Average()));
    }

    /// <summary>The child's side of the sequence cases: two players taking turns, as the game's hand-overs do
    /// (overlap: the next film opens while one plays) or as films in separate scenes are (each opened once the
    /// last has stopped).</summary>
    public static int SequenceChild(string[] args, TextWriter o)
    {
        // After the marker come the mode, the small film and the two 1080p films, so films[0] is
        // the warm-up and films[1] and films[2] take turns.
        var rest = args.SkipWhile(a => a != SEQUENCE_CHILD).Skip(1).ToArray();
        var overlap = rest[0] == "overlap";
        var films = rest[1..];
        using var host = new HeadlessHost();
        Play(host, films[..1]);
        // The second collection frees objects whose finalizers ran after the first, so less of the
        // warm-up's garbage is left in the baseline.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var baseline = Measurements.ResidentKb();
        // Created after the baseline is read, so whatever the two players need counts as added.
        var players = new[] { new SceneObject("Memory A").AddComponent<FilmPlayer>(), new SceneObject("Memory B").AddComponent<FilmPlayer>() };
        var current = 0;
        // Counts films that have had their turn, the current one included. In the overlap case a
        // film that is open but waiting is not counted until its hand-over.
        var started = 1;
        // MaxValue means that no opening is due.
        var openAt = double.MaxValue;
        var handOver = false;
        foreach (var p in players)
            p.Events += (player, e) =>
            {
                // The handlers read current when the event arrives, so they follow the hand-over
                // without being attached again; events of the player not in turn are dropped.
                if (player != players[current]) return;
                if (e.Kind == FilmEventKind.FirstFrameReady) openAt = host.Engine.Time.UnscaledTime + 0.5;
                if (e.Kind == FilmEventKind.FinishedPlaying) handOver = true;
                if (e.Kind == FilmEventKind.Error) throw new InvalidOperationException(e.Reason);
            };
        players[0].OpenMedia(films[1], autoPlay: true);
        long peak = 0, firstTwo = 0;
        host.StepUntil(() =>
        {
            peak = Math.Max(peak, Measurements.ResidentKb());
            // Frozen once the third film takes its turn. With overlap it therefore includes
            // opening the third film, which happens while the second still plays.
            if (started <= 2) firstTwo = peak;
            var next = players[1 - current];
            if (overlap && host.Engine.Time.UnscaledTime >= openAt && started < SEQUENCE)
            {
                // Cleared so that the next film is opened once, not again at each later step.
                openAt = double.MaxValue;
                // With started at 1 this picks films[2], with 2 films[1], so the two films
                // alternate from the films[1] opened above.
                next.OpenMedia(films[1 + started % 2]);
                players[current].FollowerWaiting = true;
            }
            if (handOver && !overlap)
            {
                // Stopped, and the next opened a few frames later on the other player.
                handOver = false;
                players[current].Stop();
                if (started == SEQUENCE) return true;
                // The swap comes before the open, so that the handlers already accept the new
                // player's events.
                current = 1 - current;
                players[current].OpenMedia(films[1 + started % 2], autoPlay: true);
                started++;
                return false;
            }
            if (handOver)
            {
                handOver = false;
                // After the last film nothing was opened on the other player, and this ends the
                // run. It relies on Stop leaving MediaPath null, as that player has played before.
                if (next.MediaPath is null) return true;
                next.PlayAfter(players[current]);
                players[current].Stop();
                players[current].FollowerWaiting = false;
                current = 1 - current;
                started++;
            }
            return false;
        }, 100_000);
        o.WriteLine(string.Format(C, "sequence {0} {1} {2}", baseline, firstTwo, peak));
        // A sequence that ended early gives exit code 1, though its figures are still printed.
        return started == SEQUENCE ? 0 : 1;
    }

    private static (double FirstTwoMb, double AllMb) RunSequenceChild(bool overlap, string small, string a, string b)
    {
        var self = Environment.ProcessPath!;
        // Under the dotnet host the process path is dotnet itself, so the harness assembly must be
        // its first argument; a native executable needs no such prefix.
        var prefix = Path.GetFileNameWithoutExtension(self) == "dotnet" ? Quote(Assembly.GetEntryAssembly()!.Location) + " " : "";
        var text = FilmFactory.Run(self, prefix + SEQUENCE_CHILD + (overlap ? " overlap " : " apart ") + string.Join(' ', new[] { small, a, b }.Select(Quote)));
        var m = SequenceLine().Match(text);
        if (!m.Success) throw new InvalidOperationException("the sequence run printed no figures: " + text);
        var baseline = long.Parse(m.Groups[1].Value, C);
        // Both results are relative to the child's baseline: "sequence 102400 122880 133120" gives
        // 20 MB and 30 MB.
        return ((long.Parse(m.Groups[2].Value, C) - baseline) / 1024.0, (long.Parse(m.Groups[3].Value, C) - baseline) / 1024.0);
    }

    /// <summary>The child's side: plays the small film, then the given films at once; prints the figures.</summary>
    public static int Child(string[] args, TextWriter o)
    {
        var films = args.SkipWhile(a => a != CHILD).Skip(1).ToArray();
        using var host = new HeadlessHost();
        Play(host, films[..1]);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var baseline = Measurements.ResidentKb();
        var (peak, managed, threads) = Play(host, films[1..]);
        // The managed peak is the only figure held in bytes; dividing it here puts all three sizes
        // in KB.
        o.WriteLine(string.Format(C, "memory {0} {1} {2} {3}", baseline, peak, managed / 1024, threads));
        return 0;
    }

    /// <summary>
    /// Plays all the films at once and returns the highest sizes seen at any step. Needs at least
    /// one film, because the thread count is read from the first player.
    /// </summary>
    private static (long PeakKb, long ManagedBytes, int Threads) Play(HeadlessHost host, string[] films)
    {
        var players = films.Select((f, i) =>
        {
            var p = new SceneObject("Memory " + i).AddComponent<FilmPlayer>();
            p.OpenMedia(f, autoPlay: true);
            return p;
        }).ToArray();
        var finished = 0;
        foreach (var p in players)
            p.Events += (_, e) =>
            {
                if (e.Kind == FilmEventKind.FinishedPlaying) finished++;
                if (e.Kind == FilmEventKind.Error) throw new InvalidOperationException(e.Reason);
            };
        long peak = 0, managed = 0;
        host.StepUntil(() =>
        {
            peak = Math.Max(peak, Measurements.ResidentKb());
            // Passing false forces no collection, so the peak includes garbage not yet collected.
            managed = Math.Max(managed, GC.GetTotalMemory(false));
            return finished == players.Length;
        }, 5000);
        // Read before the players are destroyed; the first player's count stands for all.
        var threads = players[0].DecoderThreadsInUse;
        foreach (var p in players) EngineObject.Destroy(p.SceneObject);
        // Runs two more frames after the destroy, before Child or SequenceChild collects and reads
        // its baseline.
        host.StepFrames(2);
        return (peak, managed, threads);
    }

    /// <summary>
    /// One child's line, in the order printed. A baseline of 102400 KB and a peak of 153600 KB give
    /// AddedMb 50 and PeakMb 150.
    /// </summary>
    private readonly record struct ChildFigures(long BaselineKb, long PeakKb, long ManagedKb, int Threads)
    {
        public double AddedMb => (PeakKb - BaselineKb) / 1024.0;
        public double PeakMb => PeakKb / 1024.0;
        public double BaselineMb => BaselineKb / 1024.0;
        public double ManagedMb => ManagedKb / 1024.0;
    }

    private static ChildFigures RunChild(params string[] films)
    {
        var self = Environment.ProcessPath!;
        var prefix = Path.GetFileNameWithoutExtension(self) == "dotnet" ? Quote(Assembly.GetEntryAssembly()!.Location) + " " : "";
        var text = FilmFactory.Run(self, prefix + CHILD + " " + string.Join(' ', films.Select(Quote)));
        var m = ChildLine().Match(text);
        // A child that fails before printing shows up here as a missing line, and its output goes
        // into the message.
        if (!m.Success) throw new InvalidOperationException("the memory run printed no figures: " + text);
        return new(long.Parse(m.Groups[1].Value, C), long.Parse(m.Groups[2].Value, C), long.Parse(m.Groups[3].Value, C),
            int.Parse(m.Groups[4].Value, C));
    }

    /// <summary>ffmpeg's peak resident size (MB) decoding the films at once to nothing.</summary>
    private static double FfmpegPeak(int threads, params string[] films)
    {
        // The thread option stands before each input because ffmpeg applies it to the input that
        // follows.
        var inputs = string.Join(' ', films.Select(f => $"-threads {threads} -i {Quote(f)}"));
        // Two films give "-map 0 -map 1". Without the maps ffmpeg would pick a single video stream
        // and leave the other film undecoded.
        var maps = string.Join(' ', films.Select((_, i) => $"-map {i}"));
        var text = FilmFactory.Run("ffmpeg", $"-hide_banner -nostats -benchmark {inputs} {maps} -f null -");
        var m = MaxRss().Match(text);
        if (!m.Success) throw new InvalidOperationException("ffmpeg printed no maxrss: " + text);
        return long.Parse(m.Groups[1].Value, C) / 1024.0;
    }

    /// <summary>
    /// Adds quotes so that paths with spaces stay one argument. Nothing is escaped, so the text
    /// must hold no double quote itself.
    /// </summary>
    private static string Quote(string s) => "\"" + s + "\"";

    [GeneratedRegex(@"memory (\d+) (\d+) (\d+) (\d+)")]
    private static partial Regex ChildLine();

    [GeneratedRegex(@"sequence (\d+) (\d+) (\d+)")]
    private static partial Regex SequenceLine();

    [GeneratedRegex(@"maxrss=(\d+)kB")]
    private static partial Regex MaxRss();
}
