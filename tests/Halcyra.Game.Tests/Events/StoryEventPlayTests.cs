using System.Text.Json;
using Halcyra.Achievements;
using Halcyra.Analytics;
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Engine.Services.Analytics;
using Halcyra.Game.Testing;
using Halcyra.LOOM;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Events;

/// <summary>Where the plays of the story's events find the transcripts and the content.</summary>
internal static class StoryEventPlays
{
    public static string Transcripts()
    {
        var content = AppFolders.FindContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found");
        return Path.Combine(Path.GetDirectoryName(content)!, "tests", "transcripts");
    }

    public static string ContentFile(string relative) => Path.Combine(AppFolders.FindContent(AppContext.BaseDirectory)!, relative);
}

/// <summary>The story's events over a whole play of the demo with the real films: what the main path earns, shows
/// and reports.</summary>
public sealed class StoryEventPlayTests(ITestOutputHelper output)
{
    private static string Transcripts() => StoryEventPlays.Transcripts();

    private static string ContentFile(string relative) => StoryEventPlays.ContentFile(relative);

    [Fact]
    public void The_main_path_unlocks_what_it_earns_shows_each_notification_and_reports_the_events_in_order()
    {
        // Started from the splash with New Game in the main menu, as a player starts, then the main path.
        var mainPath = File.ReadAllText(Path.Combine(Transcripts(), "main-path.txt")).Replace("@new\n", "@start\n@press New Game\n", StringComparison.Ordinal);
        var lines = TranscriptLine.Parse(mainPath);
        GameEngine? engine = null;
        var unlocked = new List<string>();
        TranscriptPlayer.ConfigureEngine = e =>
        {
            engine = e;
            AnalyticsManager.Instance!.DeveloperConsent = true;
            AchievementSystem.Instance!.AchievementUnlocked += a => unlocked.Add(a.Id);
        };
        using var text = new StringWriter();
        try
        {
            using var player = new TranscriptPlayer(text, new TranscriptPlayOptions { SetUpEngine = FilmDecoding.Register });
            var code = player.Play(lines);
            output.WriteLine(text.ToString());
            Assert.True(code == 0, text.ToString());

            // What the story says this path earns: the achievement events of every node the play went through.
            var document = DocumentFile.TryLoad(ContentFile("story/Story.json")).Document!;
            var table = JsonSerializer.Deserialize<List<string>>(File.ReadAllText(ContentFile("achievements/AchievementTable.json")))!;
            var state = SaveManager.Instance!.StoryData!.State!;
            var restedNodes = document.Chapters.Values.SelectMany(c => c.Nodes.Values)
                .Where(n => state.NodeVisited(n.Id)).ToList();
            var earned = restedNodes.SelectMany(n => n.Events).Where(e => e.Event == GameLogic.ACHIEVEMENT_EVENT)
                .Select(e => table[e.NumberValue - 1]).ToList();
            Assert.NotEmpty(earned);
            Assert.Equal(earned.Order(), unlocked.Order());
            foreach (var id in earned) Assert.True(AchievementSystem.Instance!.IsAchievementUnlocked(id), id);

            var notifications = restedNodes.SelectMany(n => n.Events).Count(e => e.Event == GameLogic.NOTIFICATION_EVENT);
            Assert.Equal(notifications, text.ToString().Split('\n').Count(l => l.Trim().StartsWith("notification: ", StringComparison.Ordinal)));
            Assert.DoesNotContain("tutorial: ", text.ToString(), StringComparison.Ordinal); // skipping is earned by finishing

            // The analytics stand-in's file, once the manager has written what it was handed.
            EngineObject.DestroyImmediate(AnalyticsManager.Instance!.SceneObject);
            var folder = Path.Combine(engine!.Folders.PersistentDataPath, LocalAnalyticsClient.FOLDER_NAME);
            var events = Directory.GetFiles(folder, "*.jsonl").Order().SelectMany(File.ReadAllLines)
                .Select(l => JsonDocument.Parse(l).RootElement).ToList();
            var names = events.Select(e => e.GetProperty("name").GetString()).ToList();
            var storyAnalytics = restedNodes.SelectMany(n => n.Events).Where(e => e.Event == GameLogic.ANALYTICS_EVENT && e.Type == NodeEventType.String)
                .Select(e => e.StringValue).ToList();
            Assert.Equal(earned.Count, names.Count(n => n == GameLogic.ACHIEVEMENT_EVENT));
            Assert.Equal(earned.Cast<string?>().ToList(), events.Where(e => e.GetProperty("name").GetString() == GameLogic.ACHIEVEMENT_EVENT)
                .Select(e => Parameter(e, GameLogic.ACHIEVEMENT_NAME_PARAMETER)).ToList());
            foreach (var name in storyAnalytics) Assert.Contains(name, names);
            Assert.Equal(MenuServices.START_GAME_EVENT, names[0]);
            Assert.Equal(GameLogic.GAME_OVER_EVENT, names[^1]);
            Assert.All(events, e =>
            {
                Assert.Equal("en", Parameter(e, "languageId"));
                Assert.False(string.IsNullOrEmpty(Parameter(e, "runtimePlatform")));
            });
        }
        finally
        {
            TranscriptPlayer.ConfigureEngine = null;
        }
    }

    private static string? Parameter(JsonElement e, string name)
        => e.TryGetProperty("parameters", out var p) && p.TryGetProperty(name, out var v) ? v.ToString() : null;
}

/// <summary>The skip tutorial over whole plays of the demo. A class of its own, so that it plays beside the main
/// path's events instead of after them (each play takes most of a minute).</summary>
public sealed class SkipTutorialPlayTests(ITestOutputHelper output)
{
    private static string Transcripts() => StoryEventPlays.Transcripts();

    [Fact]
    public void After_the_story_has_been_finished_the_skip_tutorial_shows_once_unless_its_moment_is_skipped()
    {
        var main = File.ReadAllText(Path.Combine(Transcripts(), "main-path.txt"));
        var script = main + "\n@new\nFerry to Merrow | skip\n@new\nFerry to Merrow | choose Ask about Adele\n";
        using var text = new StringWriter();
        using var player = new TranscriptPlayer(text, new TranscriptPlayOptions { SetUpEngine = FilmDecoding.Register });
        var code = player.Play(TranscriptLine.Parse(script));
        output.WriteLine(text.ToString());
        Assert.True(code == 0, text.ToString());
        var plays = text.ToString().Split("new game (", StringSplitOptions.None);
        Assert.Equal(4, plays.Length); // what came before, then the three plays
        Assert.DoesNotContain("tutorial: ", plays[1], StringComparison.Ordinal);
        Assert.DoesNotContain("tutorial: ", plays[2], StringComparison.Ordinal);
        Assert.Single(plays[3].Split('\n'), l => l.Trim() == "tutorial: " + EventPanels.TUTORIAL_SKIP_LOC_ID);
    }
}
