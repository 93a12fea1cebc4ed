using System.IO.Compression;
using System.Text.Json.Nodes;
using Halcyra.LOOM;

namespace Halcyra.StoryTool.Tests;

/// <summary>A small, clean content folder (a story of two films, packs, subtitles in two languages, texts, hotspots,
/// a directory entry and one achievement), built in memory so that a test can break one thing and write it.</summary>
public sealed class ContentFixture : IDisposable
{
    public const string INTRO = "Intro";
    public const string ROOM = "Room";

    /// <summary>
    /// Looked up once for all fixtures. If the films folder is not found, the static initialiser
    /// throws and no fixture can be built.
    /// </summary>
    private static readonly string s_Films = FindFilms();

    public ContentFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "halcyra-check-" + Guid.NewGuid().ToString("N")[..8]);
        Story = BuildStory();
        var film = File.ReadAllBytes(FilmFixture("short.mp4"));
        Packs["Films"] = new() { ["Halcyra_Splash.mp4"] = film, ["MainMenu.mp4"] = film, [INTRO + ".mp4"] = film, [ROOM + ".mp4"] = film };
        Packs["Subtitles"] = new();
        foreach (var language in Languages)
        {
            Packs["Subtitles"][$"{language}/{INTRO}.srt"] = Srt("1\n00:00:00,100 --> 00:00:01,200\n<v Ana>" + language + " hello\n");
            Packs["Subtitles"][$"{language}/{ROOM}.srt"] = Srt("1\n00:00:00,000 --> 00:00:01,000\n<v Ana>" + language + " a room\n\n2\n00:00:01,000 --> 00:00:01,900\n[a door creaks]\n");
        }
        foreach (var key in new[] { "choice1", "choice2", "choice3", "choice4", "Readme_Letter", "Directory_Letter", "Achievement_01_Name", "Achievement_01_Desc" })
            Texts[key] = Languages.ToDictionary(l => l, l => l + " " + key);
        Hotspots["room"] = ["Desk", "Door"];
        Files["build/sprites/Letter.png"] = Convert.FromBase64String(ONE_PIXEL_PNG);
    }

    /// <summary>
    /// Drives the subtitle files, the texts and the language files alike, so a further language
    /// would be added to all of them together.
    /// </summary>
    public static readonly string[] Languages = ["en", "fr"];

    public const string ONE_PIXEL_PNG = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==";

    public string Folder { get; }

    /// <summary>
    /// The live document, not a copy: a change made through it or through Node reaches the next
    /// Write.
    /// </summary>
    public Document Story { get; }

    /// <summary>Pack name to asset name to bytes; every asset stored uncompressed unless named in <see cref="Compressed"/>.</summary>
    public Dictionary<string, Dictionary<string, byte[]>> Packs { get; } = new();

    /// <summary>
    /// Matched by asset name alone, so a name that occurs in two packs is compressed in both.
    /// </summary>
    public HashSet<string> Compressed { get; } = [];

    /// <summary>The texts of the story database: key to language to text.</summary>
    public Dictionary<string, Dictionary<string, string>> Texts { get; } = new();

    /// <summary>
    /// Node id to hotspot names. Write gives every hotspot the same position and size; a test that
    /// needs other values supplies the whole file through Files.
    /// </summary>
    public Dictionary<string, List<string>> Hotspots { get; } = new();

    /// <summary>
    /// Inside the class this property hides System.IO.Directory, which is why the code below spells
    /// that type out in full.
    /// </summary>
    public JsonObject Directory { get; } = new()
    {
        ["Readables"] = new JsonArray(new JsonObject
        {
            ["Id"] = "Letter", ["NodeIds"] = new JsonArray("intro"), ["HeaderLocalizationId"] = "Directory_Letter",
            ["BodyLocalizationId"] = "Readme_Letter", ["UnlockedSprite"] = "build/sprites/Letter.png",
        }),
        ["Objects"] = new JsonArray(),
    };

    public JsonObject StoryBoard { get; } = new()
    {
        ["Pages"] = new JsonArray(new JsonObject
        {
            ["Name"] = "Board1", ["HeadingLocId"] = "Directory_Letter",
            ["Pictures"] = new JsonArray(new JsonObject
            {
                ["Film"] = INTRO, ["NodeIds"] = new JsonArray("intro"), ["UnlockedSprite"] = "build/sprites/Letter.png", ["CaptionLocId"] = "Readme_Letter",
            }),
        }),
    };

    public JsonObject Catalogue { get; } = new()
    {
        ["m_Achievements"] = new JsonArray(new JsonObject
        {
            ["m_Id"] = "First Steps", ["m_LocalizationIdName"] = "Achievement_01_Name", ["m_LocalizationIdDesc"] = "Achievement_01_Desc",
            ["m_Icon"] = "build/sprites/Letter.png", ["m_LockedIcon"] = "build/sprites/Letter.png",
        }),
    };

    /// <summary>
    /// Achievement ids in order. The story's achievement event refers to an entry by a number that
    /// counts from 1: with this one entry 1 is valid and 2 is not.
    /// </summary>
    public JsonArray Table { get; } = new("First Steps");

    /// <summary>The pack catalogue the streaming install reads (build/packs/Packs.json).</summary>
    public JsonObject Delivery { get; } = new()
    {
        ["InstallTimePack"] = "Films",
        ["AlwaysIncludedFiles"] = new JsonArray("Halcyra_Splash", "MainMenu"),
        ["Chapters"] = new JsonArray(new JsonObject
        {
            ["Title"] = "One", ["ChapterId"] = "c1", ["AndroidAssetPack"] = "Films", ["Files"] = new JsonArray(INTRO, ROOM),
        }),
    };

    /// <summary>Other files below the content folder (relative path to bytes), written as they are.</summary>
    public Dictionary<string, byte[]> Files { get; } = new();

    /// <summary>
    /// Looks in c1, the one chapter BuildStory makes.
    /// </summary>
    public NodeData Node(string id) => Story.Chapters["c1"].Nodes[id];

    public static string FilmFixture(string name) => Path.Combine(s_Films, name);

    /// <summary>
    /// Plain UTF-8 bytes without a byte order mark. Nothing in it is specific to subtitles, and
    /// tests also use it for JSON text.
    /// </summary>
    public static byte[] Srt(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>Writes the content folder (replacing an earlier write) and returns its path.</summary>
    public string Write()
    {
        // Starting from an empty folder drops files that a test has since removed from the
        // fixture. It is also needed for the packs, because opening a zip in Create mode fails if
        // the file exists.
        if (System.IO.Directory.Exists(Folder)) System.IO.Directory.Delete(Folder, true);
        Put("content.json", "{ \"name\": \"check fixture\" }");
        // Validation is off so that a broken story, such as one with a link to no node, can be
        // written for the tool to find.
        DocumentFile.Save(Story, Path.Combine(Folder, "story", "Story.json"), validate: false);
        Put("story/Hotspots.json", new JsonObject(Hotspots.Select(h => KeyValuePair.Create<string, JsonNode?>(h.Key,
            new JsonArray(h.Value.Select(n => (JsonNode?)new JsonObject { ["Name"] = n, ["X"] = 0.1, ["Y"] = 0.1, ["Width"] = 0.2, ["Height"] = 0.2 }).ToArray())))).ToJsonString());
        foreach (var language in Languages)
            Put($"localization/languages/{language}.json", $"{{ \"m_Id\": \"{language}\", \"m_EnglishName\": \"{language}\", \"m_NativeName\": \"{language}\" }}");
        Put("localization/Interface.json", Database(new() { ["Title"] = Languages.ToDictionary(l => l, l => l + " title") }));
        Put("localization/Story.json", Database(Texts));
        Put("directory/Directory.json", Directory.ToJsonString());
        Put("directory/StoryBoard.json", StoryBoard.ToJsonString());
        Put("achievements/AchievementDatabase.json", Catalogue.ToJsonString());
        Put("achievements/AchievementTable.json", Table.ToJsonString());
        // Comes after the generated files so that an entry with the same path replaces one of
        // them, as tests do with story/Hotspots.json. It comes before the packs, so an entry for
        // build/packs/Packs.json would itself be overwritten below.
        foreach (var (path, bytes) in Files)
        {
            var full = Path.Combine(Folder, path);
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
        var packs = Path.Combine(Folder, "build", "packs");
        System.IO.Directory.CreateDirectory(packs);
        File.WriteAllText(Path.Combine(packs, "Packs.json"), Delivery.ToJsonString());
        foreach (var (name, assets) in Packs)
        {
            // Disposed at the end of each round, which is when the zip's central directory is
            // written; without that the archive could not be read.
            using var zip = ZipFile.Open(Path.Combine(packs, name + ".zip"), ZipArchiveMode.Create);
            foreach (var (asset, bytes) in assets)
            {
                var entry = zip.CreateEntry(asset, Compressed.Contains(asset) ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
                // Closed before the next entry is made, since an archive in Create mode allows one
                // open entry at a time.
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        return Folder;
    }

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file. The path is relative to the
    /// content folder.
    /// </summary>
    public void Put(string path, string text)
    {
        var full = Path.Combine(Folder, path);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        // A test that never called Write has no folder to delete; the DirectoryNotFoundException
        // this raises is an IOException and is swallowed here.
        try { System.IO.Directory.Delete(Folder, true); }
        catch (IOException) { }
    }

    // Values parallel to the keys, one list per language; a language without a key's text gets an empty value.
    private static string Database(Dictionary<string, Dictionary<string, string>> texts)
    {
        // Fixes one key order for the values, the keys and the contexts, which are matched by
        // position. If fr lacks choice3, the third key, its third value is left empty and choice4
        // stays fourth; leaving the value out would shift every later text by one.
        var keys = texts.Keys.ToList();
        var languages = new JsonArray(Languages.Select(l => (JsonNode?)new JsonObject
        {
            ["m_Id"] = l, ["m_Definition"] = l, ["m_Enabled"] = true,
            ["m_Values"] = new JsonArray(keys.Select(k => (JsonNode?)JsonValue.Create(texts[k].GetValueOrDefault(l, ""))).ToArray()),
            ["m_Objects"] = new JsonArray(),
        }).ToArray());
        return new JsonObject
        {
            ["m_Languages"] = languages,
            ["m_Keys"] = new JsonArray(keys.Select(k => (JsonNode?)JsonValue.Create(k)).ToArray()),
            ["m_Context"] = new JsonArray(keys.Select(_ => (JsonNode?)JsonValue.Create("")).ToArray()),
            ["m_ObjectIds"] = new JsonArray(),
        }.ToJsonString();
    }

    // intro (choices, window, an achievement, a readable notification) -> room (exploration hotspots) -> the end.
    private static Document BuildStory()
    {
        // Tests reach into this story by id and by index, so the order of the events and
        // parameters below is part of the fixture.
        var doc = new Document { StartChapter = "c1", ChapterDisplayOrder = ["c1"] };
        var c1 = SampleStories.Chapter(doc, "c1", "intro");
        SampleStories.Node(c1, "intro", NodeType.Video, defaultTarget: "room");
        var intro = c1.Nodes["intro"];
        intro.VideoFile = INTRO;
        // The window opens at 200 and lasts 500, so it closes at 700. Moving the start to 1500 is
        // enough to make the check call it late.
        intro.ChoiceStartTime = 200;
        intro.ChoiceDurationOverride = true;
        intro.ChoiceDuration = 500;
        // Tests address these by index: 0 is the achievement, 1 the notification. The
        // notification's "Readable" is met by the Readables entry in Directory that lists the node
        // intro.
        intro.Events =
        [
            new NodeEvent { Event = "Achievement", Time = 500, Type = NodeEventType.Number, NumberValue = 1 },
            new NodeEvent { Event = "Notification", Time = 600, Type = NodeEventType.String, StringValue = "Readable" },
        ];
        SampleStories.Link(c1, "intro", "look", "room", "Look around", l => l.LocalizationId = 1);
        SampleStories.Link(c1, "intro", "leave", "fin", "Leave", l => l.LocalizationId = 2);
        SampleStories.Node(c1, "room", NodeType.Video, defaultTarget: "fin");
        var room = c1.Nodes["room"];
        room.VideoFile = ROOM;
        room.ChoiceDurationOverride = true;
        room.ChoiceDuration = 500;
        // Also addressed by index: 0 names the panel that makes hotspots valid for this node, 1
        // the key of the text to read.
        room.Parameters =
        [
            new NodeParameter { Name = "UI", Type = NodeEventType.String, StringValue = "ExplorationChoicePanel" },
            new NodeParameter { Name = "Localization", Type = NodeEventType.String, StringValue = "Readme_Letter" },
        ];
        SampleStories.Link(c1, "room", "desk", "fin", "Desk", l => l.LocalizationId = 3);
        // The spaces and the lower case are deliberate: the text has to match the hotspot "Door"
        // and still count as clean.
        SampleStories.Link(c1, "room", "door", "fin", " door ", l => l.LocalizationId = 4);
        SampleStories.Node(c1, "fin", NodeType.End, nextChapter: "frontend");
        return doc;
    }

    /// <summary>
    /// Climbs from the test's output folder towards the root and takes the nearest folder that has
    /// tests/fixtures/films below it, so it works at any build output depth.
    /// </summary>
    private static string FindFilms()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "fixtures", "films");
            if (System.IO.Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("tests/fixtures/films not found above " + AppContext.BaseDirectory);
    }
}
