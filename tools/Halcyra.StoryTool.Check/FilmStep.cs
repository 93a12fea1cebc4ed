/*
 * Collects the names of the films that the story and the game play, reports those in no pack, then
 * opens the rest and stores the results in context.Films. The later checks depend on that store:
 * silent films, and choice windows and events measured against each film's duration. Packs and
 * story must therefore be loaded before Run, and Probe must come before the checks that read its
 * results. Node times are in milliseconds, while durations and limits are in seconds.
 */
using System.Globalization;
using Halcyra.Engine.Film;
using Halcyra.Game;
using Halcyra.LOOM;

namespace Halcyra.StoryTool.Check;

/// <summary>The films: every film the story or the game plays must be in a pack and open in the film plug-in; the
/// choice windows and events must fall inside their film. Films nobody plays and films without sound are warned.</summary>
internal static class FilmStep
{
    // The film loader appends this to every film name.
    public const string FILM_EXTENSION = ".mp4";

    /// <summary>Films the game plays by name, outside the story.</summary>
    public static readonly string[] GameFilms = [SplashScreen.SPLASH_FILM, GameLogic.MENU_VIDEO];

    public static void Run(CheckContext context)
    {
        // The set merges films that several nodes share, so each is opened once, and its ordinal
        // order keeps the findings in the same order from run to run.
        var wanted = new SortedSet<string>(GameFilms, StringComparer.Ordinal);
        foreach (var (chapter, node) in context.Nodes())
        {
            if (node.Type != NodeType.Video) continue;
            var name = CheckContext.FilmName(node);
            if (name.Length == 0)
            {
                context.Findings.Fault("film-none", context.StoryFile, "this Video node names no film", "give the node its film", Id.Chapter(chapter.Id), Id.Node(node.Id));
                continue;
            }
            wanted.Add(name);
            // With no packs at all, this test would report every film of the story, so it is
            // skipped.
            if (context.Packs.Count > 0 && context.PackOf(name + FILM_EXTENSION) is null)
            {
                context.Findings.Fault("film-missing", context.StoryFile, $"the film '{name}' is in no asset pack; the game logs \"Failed to open video\" here",
                    "add the film to a pack (build the content) or correct the node's film name", Id.Chapter(chapter.Id), Id.Node(node.Id), Id.Film(name));
            }
        }
        foreach (var name in GameFilms.Where(n => context.Packs.Count > 0 && context.PackOf(n + FILM_EXTENSION) is null))
        {
            context.Findings.Fault("film-missing", context.Relative(PackStep.Folder(context)), $"the game plays the film '{name}' itself, but no pack holds it",
                "build the content so that the install-time pack holds it", Id.Film(name));
        }
        // Fills context.Films, which the steps below read.
        Probe(context, wanted);
        ReportSilentAndUnused(context, wanted);
        foreach (var (chapter, node) in context.Nodes())
        {
            // Looping nodes are left out, since their film's end is not a fixed limit for windows
            // and events.
            if (node.Type != NodeType.Video || node.VideoLoop) continue;
            // The pattern rejects both a film that was never probed and one stored as null because
            // it could not be opened; each has its own finding already.
            if (context.Films.GetValueOrDefault(CheckContext.FilmName(node)) is not FilmInfo film) continue;
            CheckWindow(context, chapter, node, film.Duration);
            CheckEvents(context, chapter, node, film.Duration);
        }
    }

    // Opening a film reads its container and stream headers; the films are independent, so open several at once.
    private static void Probe(CheckContext context, IEnumerable<string> names)
    {
        var found = names.Select(n => (Name: n, Pack: context.PackOf(n + FILM_EXTENSION))).Where(f => f.Pack is not null).ToList();
        // Each parallel iteration writes only its own slot, so no lock is needed. The shared
        // dictionary and findings are touched afterwards, on the calling thread and in name order.
        var results = new (FilmInfo? Info, string? Error)[found.Count];
        // At most eight films are open at once: 4 processors give 4, 16 give 8.
        Parallel.For(0, found.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 1, 8) }, i =>
        {
            // The result can be ignored because PackOf chose this pack by the same lookup.
            found[i].Pack!.TryGetAssetLocation(found[i].Name + FILM_EXTENSION, out var at);
            results[i] = FilmProbe.TryRead(at.FilePath, at.Offset, at.Size, out var info, out var error) ? (info, null) : (null, error);
        });
        for (var i = 0; i < found.Count; i++)
        {
            var (name, pack) = found[i];
            // A failed film is stored too, as null, so later checks can skip it.
            context.Films[name] = results[i].Info;
            if (results[i].Info is null)
            {
                context.Findings.Fault("film-unreadable", context.Relative(pack!.FilePath), "the film plug-in cannot open this film: " + results[i].Error,
                    "re-encode the film as H.264 with AAC sound in MP4", Id.Pack(pack.Name), Id.Film(name));
            }
        }
        // Counts the films found in packs, including those that failed to open.
        context.Count("films", found.Count);
    }

    private static void ReportSilentAndUnused(CheckContext context, SortedSet<string> wanted)
    {
        foreach (var (name, info) in context.Films)
        {
            // Null entries do not match the pattern, so an unreadable film is not also called
            // silent.
            if (info is { HasAudio: false })
            {
                var pack = context.PackOf(name + FILM_EXTENSION)!;
                context.Findings.Warn("film-silent", context.Relative(pack.FilePath), "this film has no sound the game can play",
                    "give the film an AAC sound track, or leave it silent on purpose", Id.Pack(pack.Name), Id.Film(name));
            }
        }
        foreach (var pack in context.Packs)
        {
            foreach (var asset in pack.AssetNames.Order(StringComparer.Ordinal))
            {
                // Only films at the top level of the pack are considered, as story film names
                // carry no folder. The extension must match in case.
                if (!asset.EndsWith(FILM_EXTENSION, StringComparison.Ordinal) || asset.Contains('/', StringComparison.Ordinal)) continue;
                var name = asset[..^FILM_EXTENSION.Length];
                // The set also holds the game's own films, so they are not reported as unused.
                if (wanted.Contains(name)) continue;
                context.Findings.Warn("film-unused", context.Relative(pack.FilePath), "no story node and no screen of the game plays this film",
                    "remove it from the pack, or name it in a Video node", Id.Pack(pack.Name), Id.Film(name));
            }
        }
    }

    // The game's rule: a window at 0 ends one hand-over second before the film's end; any window is pulled back to
    // end by then.
    private static void CheckWindow(CheckContext context, Chapter chapter, NodeData node, double duration)
    {
        // A node without links offers no choice, so it has no window to check.
        if ((node.Links ?? []).Length == 0) return;
        // The override is stored in milliseconds; the default is already in seconds.
        var length = node.ChoiceDurationOverride ? node.ChoiceDuration / 1000.0 : Story.DEFAULT_CHOICE_DURATION;
        // The latest moment a window may end, leaving time for the hand-over to the next film.
        var limit = duration - GameLogic.TRANSITION_DURATION;
        var ids = new[] { Id.Chapter(chapter.Id), Id.Node(node.Id), Id.Film(CheckContext.FilmName(node)) };
        if (node.ChoiceStartTime == 0)
        {
            // With a 1 s hand-over, a 5 s film has its limit at 4 s; a 6 s window would have to
            // open at -2 s, so the countdown is cut to 4 s.
            if (limit - length < 0)
            {
                context.Findings.Warn("choice-window-cut", context.StoryFile,
                    $"the film lasts {S(duration)}, too short for its {S(length)} choice window and the one-second hand-over; the countdown lasts only {S(Math.Max(limit, 0))}",
                    "shorten the choice window or lengthen the film", ids);
            }
            // Zero means "at the film's end", so it must not reach the checks below as a start
            // time of 0 s.
            return;
        }
        var start = node.ChoiceStartTime / 1000.0;
        // For a 10 s film with its limit at 9 s, a start of 9500 ms is a fault. A start exactly at
        // the limit falls to the next case.
        if (start > limit)
        {
            context.Findings.Fault("choice-window-late", context.StoryFile,
                $"the choice window opens at {S(start)}, after the film's last second (the film lasts {S(duration)}); the game logs \"Choice start time outside video duration\" and opens it at {S(limit)}",
                $"open the window by {S(limit)} (ChoiceStartTime at most {Ms(limit)}), or use 0 for the film's end", ids);
        }
        else if (start + length > limit)
        {
            // In the same film, a 3 s window opened at 7 s would run to 10 s, so the advice is to
            // open it by 9 - 3 = 6 s.
            context.Findings.Warn("choice-window-cut", context.StoryFile,
                $"the choice window runs to {S(start + length)}, past the film's last second (the film lasts {S(duration)}); the game closes it at {S(limit)}",
                $"open the window by {S(limit - length)} or shorten it", ids);
        }
    }

    private static void CheckEvents(CheckContext context, Chapter chapter, NodeData node, double duration)
    {
        foreach (var e in node.Events ?? [])
        {
            // An event exactly at the film's end still passes.
            if (e.Time / 1000.0 <= duration) continue;
            context.Findings.Warn("event-after-film", context.StoryFile,
                $"the event is raised at {S(e.Time / 1000.0)}, after the film's end ({S(duration)}); it happens only when the player skips the film",
                $"raise it by {S(duration)}", Id.Chapter(chapter.Id), Id.Node(node.Id), Id.Event(e.Event));
        }
    }

    /// <summary>
    /// Shows one to three decimals, with a point in every culture: 12 gives "12.0 s" and 1.25 gives
    /// "1.25 s".
    /// </summary>
    public static string S(double seconds) => seconds.ToString("0.0##", CultureInfo.InvariantCulture) + " s";

    /// <summary>
    /// Rounds down so that the suggested value never passes the limit: 9.0416 s gives 9041, where
    /// rounding to nearest would give 9042.
    /// </summary>
    private static string Ms(double seconds) => Math.Floor(seconds * 1000).ToString(CultureInfo.InvariantCulture);
}
