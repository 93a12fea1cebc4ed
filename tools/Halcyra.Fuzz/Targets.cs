/*
 * Builds the target for a given name in two stages: seeds are gathered once, when Create is
 * called, and the returned delegate is then run by FuzzRun for one input after another. The
 * delegate answers true for taken and false for refused, and an exception that escapes it is
 * counted as unexpected, so the consistency checks in here throw on purpose. Readers that need a
 * path get the input written to one fixed file in the work folder, overwritten on each run, so two
 * runs of such a target must not overlap in the same folder.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Halcyra.Engine;
using Halcyra.Game;
using Halcyra.Localization;
using Halcyra.LOOM;
using Halcyra.Subtitles;
using Halcyra.Video;

namespace Halcyra.Fuzz;

/// <summary>The readers of everything that comes from outside the code: the story document, subtitles, saved
/// records, asset packs, localisation databases and input bindings, each seeded from the repository's own content
/// and fixtures.</summary>
internal static class Targets
{
    /// <summary>
    /// Program runs the targets in this order and checks --target against this list, while Create
    /// has its own switch. A name added here without an arm there makes the child throw "no target
    /// named".
    /// </summary>
    public static readonly string[] NAMES = ["story", "srt", "saves", "packs", "localization", "bindings", "film"];

    /// <summary>The target of that name, seeded from the repository; null for a name that is none.</summary>
    public static FuzzTarget? Create(string name, string repository, string work)
    {
        var content = Path.Combine(repository, "content");
        var faults = Path.Combine(repository, "tests", "fixtures", "faults");
        var storyFile = Path.Combine(content, "story", "Story.json");
        // Only the chosen arm is evaluated, so a missing fixture folder stops just the targets
        // that read it, and the shipped story is parsed only for "saves".
        return name switch
        {
            "story" => Story(storyFile),
            "srt" => Subtitles(content),
            "saves" => Saves(DocumentFile.Load(storyFile)),
            "packs" => Packs(content, faults, work),
            "localization" => Localization(content, work),
            "bindings" => Bindings(faults),
            "film" => Film(repository, work),
            _ => null,
        };
    }

    // One film of each container and codec the game can be given, small enough to decode hundreds of times a second,
    // with the inputs the decoder must refuse (lists and playlists that name other files).
    private static FuzzTarget Film(string repository, string work)
    {
        var films = Path.Combine(repository, "tests", "fixtures", "films");
        // GetFiles promises no order, and FuzzRun picks corpus entries by index, so the ordinal
        // sort keeps the same --seed starting from the same list.
        var seeds = Directory.GetFiles(Path.Combine(films, "fuzz")).Concat(Directory.GetFiles(Path.Combine(films, "refused")))
            .Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();
        // The delegate writes to this path and InputFile reports it, so the two must stay the same
        // for a crashing input to be found.
        var path = Path.Combine(work, "input-film.bin");
        return new FuzzTarget("film", false, seeds, input =>
        {
            File.WriteAllBytes(path, input);
            return FilmFuzz.Read(path);
        }) { InputFile = path };
    }

    private static FuzzTarget Story(string storyFile)
        => new("story", true, [File.ReadAllBytes(storyFile)], input =>
        {
            // A null document is the refusal. An exception from Parse, or from starting the story
            // below, is not caught and becomes a finding.
            var document = DocumentFile.Parse(input, "Fuzz.json").Document;
            if (document is null) return false;
            // A document the loader takes must also start: the game plays whatever it was given.
            new Story(document).SetState(null);
            return true;
        });

    private static FuzzTarget Subtitles(string content)
    {
        // Sorting before Take makes it the same twelve files on each run. FuzzRun needs at least
        // one seed to mutate and fewer than its 256 corpus slots, since accepted mutants replace
        // only the entries from Seeds.Count upwards.
        var seeds = Directory.GetFiles(Path.Combine(content, "build", "subtitles"), "*.srt", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal).Take(12).Select(File.ReadAllBytes).ToList();
        return new FuzzTarget("srt", true, seeds, input =>
        {
            // A fresh list per input keeps parsed lines from piling up over a run. GetString turns
            // invalid UTF-8 into replacement characters instead of throwing, so mutated bytes
            // still reach the parser.
            var lines = new List<Subtitle>();
            return SubtitleParser.Parse(Encoding.UTF8.GetString(input), lines);
        });
    }

    // The save manager's own path: the all-or-nothing reader, then the clamp (options) or the repair and the restore
    // into the shipped story (progress). The reader refuses with JsonException by contract.
    private static FuzzTarget Saves(Document shipped)
    {
        // Starting the story with no saved state and reading its state back gives a progress seed
        // that matches the shipped document.
        var story = new Story(shipped);
        story.SetState(null);
        var data = new StoryData { State = story.GetState(), SkipUnlocked = true };
        var options = OptionsData.Default();
        options.Language = "fr";
        string[] seeds =
        [
            JsonRecords.ToJson(options),
            JsonRecords.ToJson(data),
            """{"Volume":35.5,"Language":"de","Subtitles":false,"SubtitleSize":2,"SubtitleBackground":0,"SubtitleForeground":3,"Brightness":-20,"StreamerMode":true,"Analytics":false}""",
        ];
        return new FuzzTarget("saves", true, seeds.Select(Encoding.UTF8.GetBytes).ToList(), input =>
        {
            // Each input is read twice, as options and as progress, and counts as taken if either
            // reading succeeds. The try blocks are separate so that a JsonException from the first
            // does not skip the second.
            var json = Encoding.UTF8.GetString(input);
            var taken = false;
            try
            {
                var record = OptionsData.Default();
                RecordJson.Overwrite(json, record);
                record.ClampToRanges();
                // Asking for "not within range" also catches a floating-point NaN, which a "below
                // or above" test would let through. The exception is not a JsonException, so it
                // passes the catch below and is counted as unexpected.
                if (!(record.Volume is >= OptionsData.MIN_VOLUME and <= OptionsData.MAX_VOLUME)
                    || !(record.Brightness is >= OptionsData.MIN_BRIGHTNESS and <= OptionsData.MAX_BRIGHTNESS))
                    throw new InvalidOperationException("an option is out of range after clamping");
                taken = true;
            }
            catch (JsonException)
            {
            }
            try
            {
                // Repair must come before SetState, as in the save manager's path. The Story is
                // new for each input, so no restored state carries over to the next, while the
                // shipped document is shared.
                var progress = new StoryData();
                RecordJson.Overwrite(json, progress);
                StoryDataRepair.Apply(progress);
                new Story(shipped).SetState(progress.State);
                taken = true;
            }
            catch (JsonException)
            {
            }
            return taken;
        });
    }

    // Small packs of real subtitle entries, with the broken packs that once crashed the reader.
    private static FuzzTarget Packs(string content, string faults, string work)
    {
        var seeds = new List<byte[]>();
        var subtitles = Directory.GetFiles(Path.Combine(content, "build", "subtitles"), "*.srt", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal).Take(3).ToList();
        using (var memory = new MemoryStream())
        {
            // ZipArchive writes its central directory when disposed, so this block must end before
            // ToArray is called, or the seed would not be a complete zip.
            using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            {
                foreach (var file in subtitles)
                {
                    // An archive in Create mode allows one open entry at a time; this one is
                    // closed at the end of each pass, before the next is created.
                    using var entry = zip.CreateEntry("en/" + Path.GetFileName(file), CompressionLevel.NoCompression).Open();
                    entry.Write(File.ReadAllBytes(file));
                }
                using (var compressed = zip.CreateEntry("readme.txt", CompressionLevel.Optimal).Open()) compressed.Write("hello"u8);
            }
            seeds.Add(memory.ToArray());
        }
        seeds.AddRange(Directory.GetFiles(faults, "*.zip").Order(StringComparer.Ordinal).Select(File.ReadAllBytes));
        var path = Path.Combine(work, "Fuzz.zip");
        return new FuzzTarget("packs", false, seeds, input =>
        {
            File.WriteAllBytes(path, input);
            var pack = ZipAssetPack.Open("Fuzz", path, out _);
            if (pack is null) return false;
            foreach (var name in pack.AssetNames)
            {
                // Subtracting the size, once negatives are ruled out, avoids the overflow that
                // offset plus size could hit. With a 100-byte input and a size of 30, offset 70
                // passes and 71 is a finding.
                if (!pack.TryGetAssetLocation(name, out var at) || at.Offset < 0 || at.Size < 0 || at.Offset > input.Length - at.Size)
                    throw new InvalidOperationException("asset " + name + " lies outside the pack");
                // A null read is accepted; only bytes of a length other than the listed size are a
                // finding.
                if (pack.ReadAsset(name) is { } bytes && bytes.Length != at.Size) throw new InvalidOperationException("asset " + name + " read short");
            }
            return true;
        });
    }

    private static FuzzTarget Localization(string content, string work)
    {
        var folder = Path.Combine(content, "localization");
        var copy = Path.Combine(work, "localization");
        // The loader is pointed at a copy holding the real language files, so the fuzzed database
        // can be written beside them without touching the content folder. Copying with overwrite
        // lets the same work folder be used again.
        Directory.CreateDirectory(Path.Combine(copy, LocalizationDatabaseLoader.LANGUAGES_FOLDER));
        foreach (var file in Directory.GetFiles(Path.Combine(folder, LocalizationDatabaseLoader.LANGUAGES_FOLDER)))
            File.Copy(file, Path.Combine(copy, LocalizationDatabaseLoader.LANGUAGES_FOLDER, Path.GetFileName(file)), true);
        var seeds = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();
        var path = Path.Combine(copy, "Fuzz.json");
        return new FuzzTarget("localization", true, seeds, input =>
        {
            File.WriteAllBytes(path, input);
            var database = new LocalizationDatabaseLoader(copy, _ => { }).Load("Fuzz");
            if (database is null) return false;
            // What the lookups read: every language's values and objects against the keys.
            foreach (var language in database.m_Languages)
            {
                if (language is null) continue;
                // The key and value lists may differ in length, so the shorter one bounds the
                // loop: 10 keys and 7 values read indices 0 to 6. Null values are allowed.
                for (var i = 0; i < database.m_Keys.Count && i < language.m_Values.Count; i++) _ = language.m_Values[i]?.Length;
            }
            return true;
        });
    }

    private static FuzzTarget Bindings(string faults)
    {
        // Two overrides are set before saving so that the first seed holds real override entries.
        // Both actions must exist in the default set, with at least one binding, or the target
        // cannot be created.
        var set = GameInputActions.CreateDefault();
        var skip = set.FindAction("Skip")!;
        skip.Bindings[0].OverridePath = "<Keyboard>/k";
        set.FindAction("Pause")!.Bindings[0].OverridePath = "<Gamepad>/buttonNorth";
        var seeds = new List<byte[]> { Encoding.UTF8.GetBytes(set.SaveOverridesAsJson()) };
        seeds.AddRange(Directory.GetFiles(faults, "*.json").Order(StringComparer.Ordinal).Select(File.ReadAllBytes));
        // A new default set per input keeps earlier overrides out of the result. Input for which
        // the load returns 0 counts as refused, even if it is well-formed JSON.
        return new FuzzTarget("bindings", true, seeds, input => GameInputActions.CreateDefault().LoadOverridesFromJson(Encoding.UTF8.GetString(input)) > 0);
    }
}
