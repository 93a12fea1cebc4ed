using System.Text.Json;
using System.Text.Json.Nodes;
using Halcyra.LOOM;
using Xunit;

namespace Halcyra.StoryTool.Tests;

public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test and every theory row, so each one
    /// starts from clean content in its own temporary folder and a broken record cannot leak into
    /// the next case. Dispose then removes that folder.
    /// </summary>
    private readonly ContentFixture m_Content = new();

    public void Dispose() => m_Content.Dispose();

    /// <summary>
    /// Calls the tool's entry point directly with two string writers, so no process is started and
    /// the exit code is simply the return value. The writers are fresh on each call, so two calls
    /// in one test never mix their output.
    /// </summary>
    private static (int Code, string Out, string Err) Tool(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = StoryToolApp.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Drops the exit code and the error text, so a test that cares about those calls Tool as well.
    /// Output that is not one JSON document makes Parse throw and fails the test. Clone detaches
    /// the element from its JsonDocument, so it can be returned and read on its own.
    /// </summary>
    private static JsonElement Json(string folder, params string[] more)
    {
        var (_, output, _) = Tool(["check", folder, "--json", .. more]);
        return JsonDocument.Parse(output).RootElement.Clone();
    }

    private static IEnumerable<JsonElement> Findings(JsonElement report, string severity)
        => report.GetProperty("findings").EnumerateArray().Where(f => f.GetProperty("severity").GetString() == severity);

    /// <summary>
    /// A finding can name several records, so one pair that matches on both kind and id is enough.
    /// Both comparisons are exact and case-sensitive.
    /// </summary>
    private static bool Names(JsonElement finding, string kind, string id)
        => finding.GetProperty("ids").EnumerateArray().Any(i => i.GetProperty("kind").GetString() == kind && i.GetProperty("id").GetString() == id);

    /// <summary>
    /// Guards the baseline that the other tests lean on: if the untouched fixture had a finding of
    /// its own, a broken variant would report more than the one fault expected of it.
    /// </summary>
    [Fact]
    public void CleanContentHasNoFindingAtAll()
    {
        var (code, output, error) = Tool("check", m_Content.Write());
        // The tool's own output serves as the failure message, so a failing run shows which
        // finding appeared instead of just a wrong code.
        Assert.True(code == 0, output + error);
        Assert.Contains("0 fault(s), 0 warning(s)", output);
        // Four films are the splash film, the menu film, Intro and Room; the four subtitle files
        // are Intro and Room in each of two languages. Adding a film or a language to the fixture
        // changes these counts.
        Assert.Contains("4 films", output);
        Assert.Contains("4 subtitle files", output);
    }

    /// <summary>One fault each: what breaks, the code, the file and one record the finding must name.</summary>
    public static TheoryData<string, Action<ContentFixture>, string, string, string, string> BrokenContent() => new()
    {
        { "a node's film is in no pack", c => c.Node("intro").VideoFile = "Nowhere", "film-missing", "story/Story.json", "node", "intro" },
        { "a subtitle file missing in one language", c => c.Packs["Subtitles"].Remove("fr/Room.srt"), "subtitle-missing", "build/packs", "language", "fr" },
        { "a choice window that opens after its film", c => c.Node("intro").ChoiceStartTime = 1500, "choice-window-late", "story/Story.json", "node", "intro" },
        { "a key the story uses that one language lacks", c => c.Texts["choice3"].Remove("fr"), "text-missing", "localization/Story.json", "key", "choice3" },
        { "a read-me text key in no database", c => c.Node("room").Parameters[1].StringValue = "Readme_Gone", "text-unknown", "story/Story.json", "key", "Readme_Gone" },
        { "a choice whose text matches no hotspot", c => c.Hotspots["room"] = ["Drawer", "Door"], "hotspot-missing", "story/Hotspots.json", "link", "desk" },
        { "hotspots for a node that does not exist", c => c.Hotspots["attic"] = ["Box"], "hotspot-node", "story/Hotspots.json", "node", "attic" },
        { "a directory entry naming a node that does not exist", c => ((JsonArray)c.Directory["Readables"]![0]!["NodeIds"]!).Add("nowhere"), "catalogue-node", "directory/Directory.json", "node", "nowhere" },
        { "a directory picture that does not exist", c => c.Directory["Readables"]![0]!["UnlockedSprite"] = "build/sprites/Gone.png", "catalogue-file", "directory/Directory.json", "field", "UnlockedSprite" },
        { "a directory picture that is not a picture", c => c.Files["build/sprites/Letter.png"] = [0x89, 0x50, 0x4E, 0x47], "catalogue-file", "directory/Directory.json", "field", "UnlockedSprite" },
        { "a directory model that cannot be loaded", c => { ((JsonArray)c.Directory["Objects"]!).Add(new JsonObject { ["Id"] = "Box", ["NodeIds"] = new JsonArray("room"), ["HeaderLocalizationId"] = "Directory_Letter", ["Model"] = "build/models/Box.glb" }); c.Files["build/models/Box.glb"] = [1, 2, 3, 4]; }, "catalogue-file", "directory/Directory.json", "field", "Model" },
        { "a story board film in no pack", c => c.StoryBoard["Pages"]![0]!["Pictures"]![0]!["Film"] = "Outtake", "catalogue-film", "directory/StoryBoard.json", "film", "Outtake" },
        { "a directory file the game's reader refuses", c => c.Directory["Readables"]![0]!["NodeIds"] = "intro", "catalogue-unreadable", "directory/Directory.json", "", "" },
        { "a node naming a panel the game scene does not have", c => c.Node("room").Parameters[0].StringValue = "ExplorePanel", "panel-unknown", "story/Story.json", "node", "room" },
        { "hotspots for a node that names no panel", c => c.Hotspots["intro"] = ["Leave"], "hotspot-node", "story/Hotspots.json", "node", "intro" },
        { "a hotspot without a size", c => c.Files["story/Hotspots.json"] = ContentFixture.Srt("{ \"room\": [ { \"Name\": \"Desk\", \"Width\": 0.2, \"Height\": 0.2 }, { \"Name\": \"Door\", \"Width\": 0 } ] }"), "hotspot-size", "story/Hotspots.json", "hotspot", "Door" },
        { "a directory path outside the content", c => c.Directory["Readables"]![0]!["UnlockedSprite"] = "../../etc/x.png", "catalogue-path", "directory/Directory.json", "field", "UnlockedSprite" },
        { "a notification with no directory entry", c => c.Node("intro").Events[1].StringValue = "Object", "notification-entry", "directory/Directory.json", "node", "intro" },
        { "a pack that shadows another's film", c => c.Packs["Later"] = new() { ["Intro.mp4"] = [1, 2, 3] }, "asset-shadowed", "build/packs/Later.zip", "asset", "Intro.mp4" },
        { "a compressed pack entry", c => { c.Packs["Films"]["notes.txt"] = [1, 2, 3]; c.Compressed.Add("notes.txt"); }, "pack-entry-unusable", "build/packs/Films.zip", "asset", "notes.txt" },
        { "a story film the pack catalogue does not list", c => ((JsonArray)c.Delivery["Chapters"]![0]!["Files"]!).RemoveAt(1), "delivery-film-unlisted", "build/packs/Packs.json", "film", "Room" },
        { "a film the pack catalogue puts in the wrong pack", c => { ((JsonArray)c.Delivery["Chapters"]![0]!["Files"]!).RemoveAt(1); ((JsonArray)c.Delivery["Chapters"]!).Add(new JsonObject { ["ChapterId"] = "c1b", ["AndroidAssetPack"] = "Subtitles", ["Files"] = new JsonArray("Room") }); }, "delivery-wrong-pack", "build/packs/Packs.json", "film", "Room" },
        { "a pack the pack catalogue names that is not there", c => ((JsonArray)c.Delivery["Chapters"]!).Add(new JsonObject { ["ChapterId"] = "c2", ["AndroidAssetPack"] = "Chapter2", ["Files"] = new JsonArray() }), "delivery-pack-missing", "build/packs/Packs.json", "pack", "Chapter2" },
        { "a film the plug-in cannot open", c => c.Packs["Films"]["Room.mp4"] = new byte[4096], "film-unreadable", "build/packs/Films.zip", "film", "Room" },
        { "a film the game plays itself missing", c => c.Packs["Films"].Remove("MainMenu.mp4"), "film-missing", "build/packs", "film", "MainMenu" },
        { "a subtitle file the parser refuses", c => c.Packs["Subtitles"]["en/Intro.srt"] = ContentFixture.Srt("1\n00:00:00.100 --> 00:00:01,200\nhi\n"), "subtitle-invalid", "build/packs/Subtitles.zip", "asset", "en/Intro.srt" },
        { "a subtitle file that is not UTF-8", c => c.Packs["Subtitles"]["fr/Intro.srt"] = [.. ContentFixture.Srt("1\n00:00:00,100 --> 00:00:01,200\n"), 0xE9, 0x74, 0xE9, 0x0A], "subtitle-encoding", "build/packs/Subtitles.zip", "asset", "fr/Intro.srt" },
        { "an achievement number the table does not have", c => c.Node("intro").Events[0].NumberValue = 2, "achievement-event", "story/Story.json", "node", "intro" },
        { "a table name the catalogue does not hold", c => c.Table[0] = "first steps", "achievement-table", "achievements/AchievementTable.json", "achievement", "first steps" },
        { "an achievement text key in no database", c => c.Catalogue["m_Achievements"]![0]!["m_LocalizationIdDesc"] = "Achievement_01_Gone", "text-unknown", "achievements/AchievementDatabase.json", "key", "Achievement_01_Gone" },
        { "a story board caption key in no database", c => c.StoryBoard["Pages"]![0]!["Pictures"]![0]!["CaptionLocId"] = "Caption_Gone", "text-unknown", "directory/StoryBoard.json", "key", "Caption_Gone" },
        { "a language id the game does not offer", c => c.Files["settings/Trophies.json"] = ContentFixture.Srt("{ \"m_LocalizedGroupIcons\": [ { \"m_LanguageId\": \"de\" } ] }"), "language-unknown", "settings/Trophies.json", "language", "de" },
        { "a per-language picture no database holds", c => c.Files["settings/Badge.json"] = ContentFixture.Srt("{ \"ObjectId\": \"Badge_Gone\" }"), "object-missing", "settings/Badge.json", "key", "Badge_Gone" },
        { "a catalogue whose entry the game's reader refuses", c => c.Catalogue["m_Achievements"]![0]!["m_Hidden"] = "yes", "catalogue-unreadable", "achievements/AchievementDatabase.json", "", "" },
        { "a catalogue that is not JSON", c => c.Files["achievements/AchievementDatabase.json"] = ContentFixture.Srt("{ \"m_Achievements\": [ }"), "catalogue-unreadable", "achievements/AchievementDatabase.json", "", "" },
        { "two achievements with one id", c => ((JsonArray)c.Catalogue["m_Achievements"]!).Add(c.Catalogue["m_Achievements"]![0]!.DeepClone()), "achievement-id", "achievements/AchievementDatabase.json", "achievement", "First Steps" },
        { "a localisation database that is not JSON", c => c.Files["localization/Menus.json"] = ContentFixture.Srt("{ \"m_Keys\": [ }"), "database-unreadable", "localization/Menus.json", "", "" },
        { "a choice with neither text nor localisation id", c => { c.Story.Chapters["c1"].Links["leave"].LocalizationId = -1; c.Story.Chapters["c1"].Links["leave"].Text = " "; }, "choice-text-empty", "story/Story.json", "link", "leave" },
        { "a story link to no node", c => c.Story.Chapters["c1"].Links["leave"].Target = "void", "story-error", "story/Story.json", "link", "leave" },
    };

    /// <summary>
    /// Takes one row of BrokenContent at a time. A row has to cause exactly one fault, so a change
    /// with side effects must undo them: the wrong-pack row first removes Room from chapter c1's
    /// list and then lists it under the Subtitles pack, and the row with neither text nor
    /// localisation id clears both. A row with an empty kind is for a file that could not be read,
    /// where there is no record to name.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void EachFaultIsNamedWithItsFileAndRecord(string what, Action<ContentFixture> breakIt, string code, string file, string kind, string id)
    {
        // The row's action runs here, on this test's own fixture, and must come before Write,
        // which is what turns the changed objects into files.
        breakIt(m_Content);
        var folder = m_Content.Write();
        var report = Json(folder);
        var faults = Findings(report, "fault").ToList();
        // Single fails on a second fault too, so a knock-on fault is caught as well as a missing
        // one. Warnings are not counted here.
        var fault = Assert.Single(faults);
        Assert.True(fault.GetProperty("code").GetString() == code, what + ": " + fault);
        Assert.Equal(file, fault.GetProperty("file").GetString());
        // The row's description and the whole finding go into the message, because the row's
        // action cannot be read from a test report.
        if (kind.Length > 0) Assert.True(Names(fault, kind, id), what + ": " + fault);

        // The same folder is checked again without --json, to hold the text table to the same
        // file, record and code as the JSON report and to test the exit code, which Json discards.
        var (exit, table, _) = Tool("check", folder);
        Assert.Equal(1, exit);
        Assert.Contains(file, table);
        if (kind.Length > 0) Assert.Contains($"{kind} '{id}'", table);
        Assert.Contains("[" + code + "]", table);
        Assert.Contains("1 fault(s)", table);
        // System.Text.Json puts the word LineNumber, with a zero-based count, into its exception
        // messages. Its absence shows that the raw message is not passed on to the reader, which
        // matters for the rows with broken JSON.
        Assert.DoesNotContain("LineNumber", table);
    }

    [Fact]
    public void WarningsAreListedApartAndFailOnlyWhenStrict()
    {
        m_Content.Packs["Films"]["Halcyra_Splash.mp4"] = File.ReadAllBytes(ContentFixture.FilmFixture("silent.mp4"));
        m_Content.Packs["Films"]["Outtake.mp4"] = File.ReadAllBytes(ContentFixture.FilmFixture("wide.mp4"));
        m_Content.Packs["Subtitles"]["en/Intro.srt"] = ContentFixture.Srt("1\n00:00:00,100 --> 00:00:03,500\n<v Ana>long\n");
        m_Content.Node("intro").Events[0].Time = 2500;
        m_Content.Story.Chapters["c1"].Links["leave"].LocalizationId = -1;
        var folder = m_Content.Write();

        var report = Json(folder);
        Assert.Empty(Findings(report, "fault"));
        var warnings = Findings(report, "warning").Select(w => w.GetProperty("code").GetString()).Order().ToList();
        Assert.Equal(["choice-unlocalised", "event-after-film", "film-silent", "film-unused", "subtitle-past-end"], warnings);
        Assert.Equal(0, Tool("check", folder).Code);
        var (strict, table, _) = Tool("check", folder, "--strict");
        Assert.Equal(1, strict);
        Assert.Contains("Warnings (5)", table);
        Assert.DoesNotContain("Faults", table);
    }

    [Fact]
    public void SubtitlesWithoutSpeakersOrSoundsAreWarnedAboutAsMissingCaptions()
    {
        m_Content.Packs["Subtitles"]["en/Room.srt"] = ContentFixture.Srt("1\n00:00:00,000 --> 00:00:01,000\nein Zimmer\n\n2\n00:00:01,000 --> 00:00:01,900\nstill\n");
        var warning = Assert.Single(Findings(Json(m_Content.Write()), "warning"));
        Assert.Equal("subtitle-no-captions", warning.GetProperty("code").GetString());
        Assert.Contains("en/Room.srt", warning.ToString());
    }

    /// <summary>
    /// Breaks the story after it is written, since the fixture's objects cannot hold invalid JSON.
    /// Line and column must agree in the JSON fields, in the problem text and in the
    /// file:line:column form of the table.
    /// </summary>
    [Fact]
    public void JsonReportGivesOneBasedPositionsOfABrokenStory()
    {
        var folder = m_Content.Write();
        var lines = File.ReadAllLines(Path.Combine(folder, "story", "Story.json")).ToList();
        // Index 5 makes this the sixth line of the file. In the inserted text two spaces, the
        // eight characters of the quoted name, a colon and a space fill columns 1 to 12, so the
        // comma where a value should stand is at column 13.
        lines.Insert(5, "  \"Broken\": ,");
        File.WriteAllLines(Path.Combine(folder, "story", "Story.json"), lines);
        var fault = Assert.Single(Findings(Json(folder), "fault"));
        Assert.Equal("story-error", fault.GetProperty("code").GetString());
        Assert.Equal(6, fault.GetProperty("line").GetInt32());
        Assert.Equal(13, fault.GetProperty("column").GetInt32());
        Assert.Contains("(line 6, column 13", fault.GetProperty("problem").GetString());
        Assert.Contains("story/Story.json:6:13", Tool("check", folder).Out);
    }

    /// <summary>
    /// Separates a wrong call, code 2, from content with faults, code 1. Asking for help is not an
    /// error and gives 0.
    /// </summary>
    [Fact]
    public void UsageErrorsOfCheckExitWithTwo()
    {
        // Write is not called in this test, so even the parent folder is absent here.
        Assert.Equal(2, Tool("check", Path.Combine(m_Content.Folder, "no-such-folder")).Code);
        Assert.Equal(2, Tool("check", "--frobnicate").Code);
        var (code, output, _) = Tool("check", "--help");
        Assert.Equal(0, code);
        Assert.Contains("--json", output);
    }

    /// <summary>
    /// Without the packs folder every film and subtitle file is missing too, yet one fault is
    /// expected, and its fix text has to point to the setup script.
    /// </summary>
    [Fact]
    public void ContentWithoutBuiltPacksIsAFaultThatSaysToBuildIt()
    {
        var folder = m_Content.Write();
        Directory.Delete(Path.Combine(folder, "build", "packs"), true);
        var fault = Assert.Single(Findings(Json(folder), "fault"));
        Assert.Equal("packs-missing", fault.GetProperty("code").GetString());
        Assert.Contains("scripts/setup", fault.GetProperty("fix").GetString());
    }

    /// <summary>
    /// Checks the real content found from the test's output folder. When no content folder is found
    /// the test fails with an exception; it is not skipped.
    /// </summary>
    [Fact]
    public void ShippedDemoPassesTheCheck()
    {
        var content = Engine.AppFolders.FindContent(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("content/");
        var (code, output, error) = Tool("check", content);
        Assert.True(code == 0, output + error);
        Assert.Contains("0 fault(s)", output);
        // The leading space matters: "10 films" contains "0 films" but not " 0 films".
        Assert.DoesNotContain(" 0 films", output);
    }
}
