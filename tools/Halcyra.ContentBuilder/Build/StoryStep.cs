/*
 * Compiles the story scripts and writes three files from them: the story document, the hotspot
 * table and the localisation database. Run drives the work: it indexes the Video nodes by film,
 * checks that index against the scripted films in both directions, and only then writes. The index
 * also turns film names into node ids for the hotspot table, and is returned to the caller.
 * ChoiceKeys links the numeric ids in the compiled document to the translations in the sources.
 * Faults found by these checks throw InvalidDataException, which ends the step.
 */
using Halcyra.ContentBuilder.Art;
using Halcyra.ContentBuilder.Output;
using Halcyra.ContentBuilder.Sources;
using Halcyra.LOOM;
using Halcyra.LOOM.Script;

namespace Halcyra.ContentBuilder.Build;

/// <summary>Writes the story document, the hotspot table and the "Story" localisation database.</summary>
public static class StoryStep
{
    /// <summary>The film each Video node plays, with its node and chapter.</summary>
    public sealed record FilmUse(NodeData Node, string Chapter);

    public static Dictionary<string, FilmUse> Run(DemoSources sources, ContentPaths paths)
    {
        var document = Compile(paths.StoryScripts);
        var uses = new Dictionary<string, FilmUse>();
        foreach (var chapter in document.Chapters.Values)
            foreach (var node in chapter.Nodes.Values.Where(n => n.Type == NodeType.Video))
            {
                // The film name is the key, so one film can belong to only one node across all
                // chapters; hotspots rely on this to find a single node per film.
                if (!uses.TryAdd(node.VideoFile, new FilmUse(node, chapter.Id)))
                    throw new InvalidDataException($"film {node.VideoFile} is played by two nodes");
            }
        var scripted = sources.Films.Select(f => f.name).ToHashSet();
        var unscripted = uses.Keys.Where(f => !scripted.Contains(f)).ToList();
        if (unscripted.Count > 0) throw new InvalidDataException("Video nodes without a scripted film: " + string.Join(", ", unscripted));
        // The reverse check: with both passed, the scripted names and the keys of the index are
        // the same set.
        var unused = scripted.Where(f => !uses.ContainsKey(f)).ToList();
        if (unused.Count > 0) throw new InvalidDataException("scripted films no node plays: " + string.Join(", ", unused));

        Directory.CreateDirectory(Path.GetDirectoryName(paths.StoryFile)!);
        var bytes = DocumentFile.ToUtf8(document);
        // The serialised bytes are parsed again before anything is written, so a document that
        // cannot be loaded leaves the existing story file untouched.
        var check = DocumentFile.Parse(bytes, paths.StoryFile);
        if (check.Document is null) throw new InvalidDataException("the story document does not load back: " + string.Join("; ", check.Issues));
        Json.WriteText(paths.StoryFile, System.Text.Encoding.UTF8.GetString(bytes).TrimEnd() + "\n");
        // Hotspots are listed by film but written by node id. A film here that no node plays makes
        // the lookup throw, as does a node id that occurs twice.
        Json.Write(paths.HotspotsFile, Hotspots.ByFilm.ToDictionary(
            kv => uses[kv.Key].Node.Id,
            kv => kv.Value.Select(h => new { h.Name, h.X, h.Y, h.Width, h.Height }).ToList()));

        WriteLocalization(sources, document, paths);
        return uses;
    }

    /// <summary>The story document compiled from the script files of a folder; a fault stops the build, naming
    /// file, line and column.</summary>
    public static Document Compile(string scriptFolder)
    {
        var result = StoryScript.CompileFolder(scriptFolder);
        if (!result.Success) throw new InvalidDataException("the story script has faults:" + Environment.NewLine + string.Join(Environment.NewLine, result.Errors));
        return result.Document!;
    }

    private static void WriteLocalization(DemoSources sources, Document document, ContentPaths paths)
    {
        var db = new LocalizationWriter();
        db.Add("GameTitle", "Title of the demo story", sources.Cast.title);
        foreach (var character in sources.Cast.characters) db.Add("Speaker_" + character.id, "A speaker's name", character.name);
        // The id becomes part of the entry name, so id 7 is stored as "choice7".
        foreach (var (id, key) in ChoiceKeys(sources, document))
            db.Add("choice" + id, "Choice text: " + sources.Choices[key].en, sources.Choices[key]);
        foreach (var (key, text) in sources.Texts) db.Add(key, "Story text", text);
        foreach (var film in sources.Films) db.Add("Scene_" + film.name, "Scene caption (story board)", film.scene.caption);
        for (var i = 0; i < sources.Achievements.Count; i++)
        {
            db.Add(AchievementKey(i, "Name"), "Achievement name", sources.Achievements[i].name);
            db.Add(AchievementKey(i, "Desc"), "Achievement description", sources.Achievements[i].desc);
        }
        db.Write(paths.LocalizationFile);
    }

    /// <summary>Each choice's localisation id with the key of its translations in choices.json, found by the English
    /// text the script gives the choice.</summary>
    public static List<(int Id, string Key)> ChoiceKeys(DemoSources sources, Document document)
    {
        // English text serves as the key here, so two choices with the same English wording make
        // ToDictionary throw. Matching is ordinal: a difference in case or punctuation counts as
        // no match.
        var byText = sources.Choices.ToDictionary(kv => kv.Value.en, kv => kv.Key, StringComparer.Ordinal);
        var keys = new SortedDictionary<int, string>();
        foreach (var chapter in document.Chapters.Values)
            foreach (var link in chapter.Links.Values.Where(l => l.LocalizationId > 0))
            {
                if (!byText.TryGetValue(link.Text, out var key))
                    throw new InvalidDataException($"chapter '{chapter.Id}': the choice \"{link.Text}\" has no translations in choices.json (its English text must match one there)");
                // Several links may share an id as long as their text leads to the same key; the
                // list then holds that id once, in ascending order.
                if (keys.TryGetValue(link.LocalizationId, out var other) && other != key)
                    throw new InvalidDataException($"chapter '{chapter.Id}': the localisation id {link.LocalizationId} is given to two different choices");
                keys[link.LocalizationId] = key;
            }
        return keys.Select(kv => (kv.Key, kv.Value)).ToList();
    }

    /// <summary>
    /// The index counts from zero and the name from one, padded to two digits: index 0 with "Name"
    /// gives "Achievement_01_Name". Reordering the achievements therefore changes which text each
    /// name holds.
    /// </summary>
    public static string AchievementKey(int index, string part) => $"Achievement_{index + 1:D2}_{part}";
}
