/*
 * Checks the subtitle files in the packs against the films the story uses and the languages
 * offered. Run needs context.Packs, context.Languages and the story filled by earlier steps; it
 * takes each film found in a pack, reports languages lacking a file, and passes each file present
 * to CheckFile. CheckFile goes from decoding to parsing to captions and timing, stopping at the
 * first problem that makes later checks pointless. ReportUnused then looks the other way, from the
 * files in the packs back to films and languages.
 */
using System.Text;
using Halcyra.Engine.Film;
using Halcyra.LOOM;
using Halcyra.Subtitles;

namespace Halcyra.StoryTool.Check;

/// <summary>The subtitles: each story film needs its file in every language the game offers (the loader tries no
/// other language), readable by the game's parser; lines past the film's end and files no film uses are warned.</summary>
internal static class SubtitleStep
{
    public const string SUBTITLE_EXTENSION = ".srt";

    /// <summary>
    /// The second argument makes invalid bytes throw DecoderFallbackException; the default would
    /// quietly put replacement characters in the text and the encoding fault could not be raised.
    /// </summary>
    private static readonly UTF8Encoding s_StrictUtf8 = new(false, true);

    public static void Run(CheckContext context, GameRuntime runtime)
    {
        if (context.Packs.Count == 0 || context.Languages.Count == 0) return;
        // The set removes repeats, so a film shown by several nodes is checked once. Nodes with an
        // empty film name are dropped.
        var films = context.Nodes().Where(n => n.Node.Type == NodeType.Video).Select(n => CheckContext.FilmName(n.Node))
            .Where(n => n.Length > 0).ToHashSet(StringComparer.Ordinal);
        // A film that is in no pack is a fault of its own; its subtitles need no second word.
        var playable = films.Where(f => context.PackOf(f + FilmStep.FILM_EXTENSION) is not null);
        var packsFolder = context.Relative(PackStep.Folder(context));
        foreach (var film in playable.Order(StringComparer.Ordinal))
        {
            var present = context.Languages.Where(l => context.PackOf(Asset(l, film)) is not null).ToList();
            // With no file in any language, the film gets one warning instead of a fault per
            // language, as it may have no words at all.
            if (present.Count == 0)
            {
                context.Findings.Warn("subtitle-none", packsFolder, "this film has no subtitles in any language; the game logs \"Missing subtitle file\" for it",
                    "write its subtitles, or leave a film without words as it is", Id.Film(film));
                continue;
            }
            // If the game offers "en" and "de" and only "en" has a file, this gives one fault, for
            // "de".
            foreach (var language in context.Languages.Except(present))
            {
                context.Findings.Fault("subtitle-missing", packsFolder,
                    $"the film has subtitles in {string.Join(", ", present)} but not in '{language}'; players of that language see none (no other language is tried)",
                    $"add {Asset(language, film)} to the subtitles pack", Id.Film(film), Id.Language(language));
            }
            foreach (var language in present) CheckFile(context, runtime, film, language);
        }
        ReportUnused(context, films);
    }

    /// <summary>
    /// Builds the name looked up in the packs: language "en" and film "c1_jetty" give
    /// "en/c1_jetty.srt".
    /// </summary>
    public static string Asset(string language, string film) => language + "/" + film + SUBTITLE_EXTENSION;

    private static void CheckFile(CheckContext context, GameRuntime runtime, string film, string language)
    {
        var asset = Asset(language, film);
        // Cannot be null as called: Run passes only languages for which PackOf has just found this
        // asset.
        var pack = context.PackOf(asset)!;
        var file = context.Relative(pack.FilePath);
        var ids = new[] { Id.Pack(pack.Name), Id.Asset(asset) };
        context.Count("subtitle files");
        string text;
        try
        {
            // A null from ReadAsset becomes empty text and is then reported as an empty file.
            text = s_StrictUtf8.GetString(pack.ReadAsset(asset) ?? []);
        }
        catch (DecoderFallbackException)
        {
            context.Findings.Fault("subtitle-encoding", file, "the subtitle file is not UTF-8 text; the game shows broken characters", "save the file as UTF-8", ids);
            return;
        }
        catch (IOException e)
        {
            context.Findings.Fault("subtitle-unreadable", file, "the subtitle file cannot be read: " + e.Message, "rebuild the pack", ids);
            return;
        }
        if (text.Length == 0)
        {
            context.Findings.Warn("subtitle-empty", file, "the subtitle file is empty; the game logs \"Missing subtitle file\"", "write the subtitles or remove the file", ids);
            return;
        }
        var entries = new List<Subtitle>();
        var ok = false;
        // The parser fills entries as it goes, so after a failure their count tells the author how
        // far it came. Errors also collects what it logged, and the first of those lines is given
        // as the reason.
        var errors = runtime.Errors(() => ok = SubtitleParser.Parse(text, entries));
        if (!ok)
        {
            var why = errors.Count > 0 ? errors[0].Message : "not valid SRT";
            context.Findings.Fault("subtitle-invalid", file, $"the game's parser stops at this file after {entries.Count} line(s): {why}",
                "correct the block (a number line, \"hh:mm:ss,mmm --> hh:mm:ss,mmm\", the text, an empty line)", ids);
            return;
        }
        // One entry with captions is enough to pass. A file that parsed to no entries is not
        // warned about here.
        if (entries.Count > 0 && !entries.Any(e => Halcyra.Game.SubtitleCaptions.HasCaptions(e.text)))
        {
            context.Findings.Warn("subtitle-no-captions", file,
                "the subtitles name no speaker and describe no sound, so a player who turns captions on reads them as plain subtitles",
                "open each spoken line with its speaker's voice tag (\"<v Name>\") and give the sounds that carry the story cues in square brackets", ids);
        }
        // Without film information there is no duration to compare with, so the timing check is
        // skipped.
        if (context.Films.GetValueOrDefault(film) is not FilmInfo info) return;
        // Only the first late entry is reported, numbered from 1. The 0.001 absorbs rounding: with
        // a duration of 60, an end of 60.0005 passes and 60.5 does not. That late entry is "cut
        // off" if it starts at 59 and "never shown" if it starts at 61.
        var late = entries.Select((e, i) => (Entry: e, Number: i + 1)).FirstOrDefault(x => x.Entry.endTime > info.Duration + 0.001);
        // When nothing is late, FirstOrDefault returns a default tuple, whose Entry is null.
        if (late.Entry is null) return;
        var shown = late.Entry.startTime < info.Duration ? "is cut off at the film's end" : "is never shown";
        context.Findings.Warn("subtitle-past-end", file,
            $"subtitle {late.Number} (\"{FirstLine(late.Entry.text)}\", {FilmStep.S(late.Entry.startTime)} to {FilmStep.S(late.Entry.endTime)}) runs past the film's end ({FilmStep.S(info.Duration)}) and {shown}",
            "retime the line to end within the film", ids);
    }

    /// <summary>
    /// Takes all films the story names, not just those found in packs, so subtitles of a film whose
    /// pack is missing are not called unused.
    /// </summary>
    private static void ReportUnused(CheckContext context, HashSet<string> films)
    {
        var offered = context.Languages.ToHashSet(StringComparer.Ordinal);
        foreach (var pack in context.Packs)
        {
            var srt = pack.AssetNames.Where(a => a.EndsWith(SUBTITLE_EXTENSION, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
            // Groups by bare file name, so "en/old.srt" and "de/old.srt" in one pack give a single
            // warning listing both.
            foreach (var group in srt.GroupBy(a => Path.GetFileNameWithoutExtension(a)).Where(g => !films.Contains(g.Key)))
            {
                context.Findings.Warn("subtitle-unused", context.Relative(pack.FilePath), "no story film has this name, so these subtitles are never shown",
                    "remove them, or correct the name to the film's", Id.Pack(pack.Name), Id.Film(group.Key), Id.Asset(string.Join(", ", group)));
            }
            // Groups the same files again by the part before the first slash, with "" for files
            // outside a folder. A file can thus appear in both kinds of warning, once for its film
            // and once for its language.
            foreach (var group in srt.GroupBy(a => a.Contains('/', StringComparison.Ordinal) ? a[..a.IndexOf('/', StringComparison.Ordinal)] : "")
                         .Where(g => !offered.Contains(g.Key)))
            {
                context.Findings.Warn("subtitle-unused", context.Relative(pack.FilePath),
                    group.Key.Length == 0 ? "subtitle files outside a language folder are never looked up" : $"the game does not offer the language '{group.Key}', so these subtitles are never shown",
                    "add the language to the interface database, or remove the files", Id.Pack(pack.Name), Id.Language(group.Key), Id.Asset(group.Count() + " file(s)"));
            }
        }
    }

    private static string FirstLine(string text)
    {
        // Split returns at least one element, so index 0 exists even for empty text.
        var line = text.Split('\n')[0];
        return line.Length > 40 ? line[..40] + "..." : line;
    }
}
