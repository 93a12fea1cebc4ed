/*
 * Reads the demo's JSON files into one object and hands it over only once its checks pass. Load
 * deserialises the chapter scripts, then the other source files, noting each path as it goes, and
 * calls Check before returning. Check gathers its findings across the whole set and throws them
 * together as one InvalidDataException, so a single run shows them side by side. Films is worked
 * out from Chapters each time it is enumerated.
 */
using System.Text.Json;

namespace Halcyra.ContentBuilder.Sources;

/// <summary>All authored sources of the demo, read from content/demo.</summary>
public sealed class DemoSources
{
    /// <summary>
    /// The source classes hold their data in public fields, which the serialiser passes over unless
    /// IncludeFields is set. Names match by exact case, and an unknown name is ignored, leaving its
    /// field at the default.
    /// </summary>
    private static readonly JsonSerializerOptions s_Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public required CastSource Cast { get; init; }
    public required IReadOnlyList<ChapterScript> Chapters { get; init; }
    public required IReadOnlyDictionary<string, Translations> Choices { get; init; }
    public required IReadOnlyDictionary<string, Translations> Texts { get; init; }
    public required IReadOnlyList<AchievementSource> Achievements { get; init; }
    public required DirectorySource Directory { get; init; }

    /// <summary>The captions of the sounds that carry the story, per kind of sound (captions.json).</summary>
    public IReadOnlyDictionary<string, Translations> SoundCaptions { get; init; } = new Dictionary<string, Translations>();

    /// <summary>Every film of the script, in chapter order.</summary>
    public IEnumerable<FilmScript> Films => Chapters.SelectMany(c => c.films);

    /// <summary>The files the sources were read from (for the up-to-date checks).</summary>
    public required IReadOnlyList<string> Files { get; init; }

    /// <summary>
    /// Ids are compared exactly. Check has already matched the speaker of each script line against
    /// the cast, so the throw concerns ids from elsewhere.
    /// </summary>
    public Character GetCharacter(string id)
        => Cast.characters.FirstOrDefault(c => c.id == id)
           ?? throw new InvalidDataException($"unknown speaker '{id}'");

    /// <summary>Reads the sources below a demo folder; throws <see cref="InvalidDataException"/> naming a bad file.</summary>
    public static DemoSources Load(string demoFolder)
    {
        var files = new List<string>();
        T Read<T>(string relative)
        {
            var path = Path.Combine(demoFolder, relative);
            // Noted before the read, so the list grows as a side effect of each call.
            files.Add(path);
            try
            {
                return JsonSerializer.Deserialize<T>(File.ReadAllText(path), s_Options)
                       ?? throw new InvalidDataException($"{relative}: the file holds null");
            }
            catch (JsonException e)
            {
                // Adds the file's relative name to the parser's message. A missing file is not
                // caught here and reaches the caller as an IOException.
                throw new InvalidDataException($"{relative}: {e.Message}", e);
            }
        }

        var chapters = new List<ChapterScript>();
        // This order becomes the order of Chapters, and through it of Films.
        foreach (var name in new[] { "ch1", "ch2", "ch3", "ep" })
            chapters.Add(Read<ChapterScript>(Path.Combine("script", name + ".json")));

        // Initialisers run from top to bottom, so Files has to stay last: it copies the path list
        // after the Read calls have filled it. Moved up, it would lose the files read below it.
        var sources = new DemoSources
        {
            Cast = Read<CastSource>("cast.json"),
            Chapters = chapters,
            Choices = Read<Dictionary<string, Translations>>("choices.json"),
            Texts = Read<Dictionary<string, Translations>>("texts.json"),
            Achievements = Read<List<AchievementSource>>("achievements.json"),
            Directory = Read<DirectorySource>("directory.json"),
            SoundCaptions = Read<Dictionary<string, Translations>>("captions.json"),
            Files = [.. files, .. Halcyra.LOOM.Script.StoryScript.FilesOf(Path.Combine(demoFolder, "story"))],
        };
        sources.Check();
        return sources;
    }

    // Every text must exist in all five languages and every speaker must be cast.
    private void Check()
    {
        var problems = new List<string>();
        void Need(string where, Translations t)
        {
            // Whitespace counts as missing. A line written only in English adds four problems: fr,
            // de, ar and ja.
            foreach (var l in t.Missing()) problems.Add($"{where}: no '{l}' text");
        }
        foreach (var film in Films)
        {
            Need(film.name + " caption", film.scene.caption);
            if (film.lines.Count == 0) problems.Add(film.name + ": a film needs at least one line");
            for (var i = 0; i < film.lines.Count; i++)
            {
                Need($"{film.name} line {i + 1}", film.lines[i].Text);
                if (Cast.characters.All(c => c.id != film.lines[i].speaker))
                    problems.Add($"{film.name} line {i + 1}: unknown speaker '{film.lines[i].speaker}'");
            }
        }
        foreach (var (key, t) in Choices) Need("choice " + key, t);
        foreach (var (key, t) in Texts) Need("text " + key, t);
        for (var i = 0; i < Achievements.Count; i++)
        {
            Need($"achievement {i + 1} name", Achievements[i].name);
            Need($"achievement {i + 1} description", Achievements[i].desc);
        }
        if (Achievements.Count != 26) problems.Add($"the catalogue holds {Achievements.Count} achievements, the game maps 26");
        // Reports just the first repeated name; another pair shows up only once this one is gone.
        var duplicate = Films.GroupBy(f => f.name).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null) problems.Add("film named twice: " + duplicate.Key);
        if (problems.Count > 0) throw new InvalidDataException(string.Join(Environment.NewLine, problems));
    }
}
