using Halcyra.ContentBuilder.Build;
using Halcyra.ContentBuilder.Game;
using Halcyra.Game.Testing;
using Halcyra.StoryTool;
using Xunit;

namespace Halcyra.ContentBuilder.Tests;

// The new game's three films are 320x180 and a few seconds long, so encoding one of them here costs little.
[Collection(ProcessWide.NAME)]
public class GameFolderTests
{
    private const string TOWER_TRANSCRIPT = """
        @new
        The open door | choose Wait below
        The open door | choose Climb the stairs
        Up the stairs | wait
        The view | wait
        @end
        """;

    private static (int Code, string Err) Tool(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = StoryToolApp.Run(args, output, error);
        return (code, error.ToString());
    }

    private static int Build(string folder) => GameBuild.RunAsync(new GameFolder(folder), ContentPaths.Find(null), force: false, jobs: 2, CancellationToken.None).GetAwaiter().GetResult();

    private static (int Code, string Output) Play(string builtContent, string transcript)
    {
        var file = Path.Combine(Path.GetDirectoryName(builtContent)!, "play.txt");
        File.WriteAllText(file, transcript);
        using var output = new StringWriter();
        var code = TranscriptPlayer.Run(file, output, new TranscriptPlayOptions { ContentPath = builtContent, SetUpEngine = Halcyra.Engine.Film.FilmDecoding.Register });
        return (code, output.ToString());
    }

    [Fact]
    public async Task A_new_game_folder_builds_and_plays_headless_to_its_ending()
    {
        var root = Directory.CreateTempSubdirectory("halcyra-new-game-");
        try
        {
            var folder = Path.Combine(root.FullName, "tower");
            var (code, err) = Tool("new", folder);
            Assert.True(code == 0, err);
            Assert.Equal(StoryToolApp.EXIT_USAGE, Tool("new", folder).Code);

            Assert.Equal(0, Build(folder));
            var game = new GameFolder(folder);
            // The MP4 films fit the player and are shipped as they are; the Matroska one is transcoded.
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder, "films", "Opening.mp4")), File.ReadAllBytes(game.BuiltFilm("Opening")));
            var stairs = await FilmFacts.ProbeAsync(game.BuiltFilm("Stairs"), CancellationToken.None);
            Assert.Empty(stairs.Misfits());
            Assert.NotEmpty((await FilmFacts.ProbeAsync(Path.Combine(folder, "films", "Stairs.mkv"), CancellationToken.None)).Misfits());

            var unlocked = new List<string>();
            TranscriptPlayer.ConfigureEngine = _ => Halcyra.Achievements.AchievementSystem.Instance!.AchievementUnlocked += a => { lock (unlocked) unlocked.Add(a.Id); };
            int played;
            string output;
            try
            {
                (played, output) = Play(game.Built, TOWER_TRANSCRIPT);
            }
            finally
            {
                TranscriptPlayer.ConfigureEngine = null;
            }
            Assert.True(played == 0, output);
            // The folder's own achievement, unlocked by the story's event.
            Assert.Contains("Top of the Tower", unlocked);
            Assert.Contains("log: [Story] MakeChoice: Wait below --> wait", output);
            Assert.Contains("subtitle: Step after step, up into the dark.", output);
            Assert.Contains("game over: back in Frontend", output);

            // Nothing changed: nothing is made again.
            var made = File.GetLastWriteTimeUtc(game.BuiltFilm("Stairs"));
            Assert.Equal(0, Build(folder));
            Assert.Equal(made, File.GetLastWriteTimeUtc(game.BuiltFilm("Stairs")));

            // A changed script is built again; a fault stops the build with file, line and column.
            var tower = Path.Combine(folder, "story", "tower.story");
            File.WriteAllText(tower, File.ReadAllText(tower).Replace("-> climb\n", "-> clmb\n", StringComparison.Ordinal));
            var fault = Assert.Throws<InvalidDataException>(() => Build(folder));
            Assert.Contains("tower.story:7:32: there is no node 'clmb' in chapter 'tower' (did you mean 'climb'?)", fault.Message);
        }
        finally
        {
            root.Delete(true);
        }
    }

    // With --debug, a saved script is applied at the node the story rests on: a changed node starts again, an
    // unchanged one plays on with the story's state kept; a script with faults is refused and the game plays on.
    [Fact]
    public void Live_reload_applies_a_changed_script_and_refuses_one_with_faults_while_the_game_plays_on()
    {
        var root = Directory.CreateTempSubdirectory("halcyra-reload-");
        try
        {
            var folder = Path.Combine(root.FullName, "tower");
            Assert.Equal(0, Tool("new", folder).Code);
            Assert.Equal(0, Build(folder));
            var tower = Path.Combine(folder, "story", "tower.story");
            void Edit(string from, string to) => File.WriteAllText(tower, File.ReadAllText(tower).Replace(from, to, StringComparison.Ordinal));
            using var output = new StringWriter();
            using var player = new TranscriptPlayer(output, new TranscriptPlayOptions { ContentPath = new GameFolder(folder).Built, SetUpEngine = Halcyra.Engine.Film.FilmDecoding.Register });
            int Play(string lines) => player.Play(TranscriptLine.Parse(lines));

            Assert.Equal(0, Play("@debug\n@new\n"));
            var logic = player.Logic!;
            // The node on screen changed: it starts again (reached anew, as the second line says) and offers the new text.
            Edit("\"Wait below\"", "\"Wait a while\"");
            player.RunFrames(60);
            Assert.True(Play("The open door | choose Wait a while\nThe open door | wait\n") == 0, output.ToString());
            Assert.Equal(1, logic.ReloadCount);

            // Another node changed: the one the story rests on plays on, the variables are kept.
            var before = logic.Video!.CurrentTime;
            Edit("\"Up the stairs\"", "\"Up the winding stairs\"");
            player.RunFrames(20);
            Assert.Equal(2, logic.ReloadCount);
            Assert.True(logic.Video.CurrentTime > before, $"the film went from {before} s to {logic.Video.CurrentTime} s");
            Assert.True(Play("The open door | choose Climb the stairs\n") == 0, output.ToString());
            Assert.Equal(2, logic.ReloadCount);
            Assert.Equal(1, logic.Story.GetIntVariable("Waits"));

            // A changed subtitle file is what the film shows from then on.
            File.WriteAllText(Path.Combine(folder, "subtitles", "en", "Stairs.srt"), "1\n00:00:00,200 --> 00:00:03,500\nThe stairs wind on and on.\n");

            // A fault: nothing is applied, the fault is shown, and the story plays on to its end.
            Edit("do Brave = true", "do Brvae = true");
            player.RunFrames(60);
            Assert.Matches(@"tower\.story:\d+:6: there is no variable 'Brvae'", logic.ReloadError);
            Assert.True(Play("Up the winding stairs | wait\nThe view | wait\n@end\n") == 0, output.ToString());
            Assert.Equal(2, logic.ReloadCount);
            Assert.Contains("subtitle: The stairs wind on and on.", output.ToString());
            Assert.Matches(@"tower\.story:\d+:6: there is no variable 'Brvae'", logic.ReloadError);
        }
        finally
        {
            root.Delete(true);
        }
    }

    // With --debug, saved texts are looked up again by every label on screen and saved hotspots are the exploration
    // panel's (the node on screen starts again with them); a file with faults is refused and the game plays on.
    [Fact]
    public void Live_reload_applies_changed_texts_and_hotspots_and_refuses_files_with_faults_while_the_game_plays_on()
    {
        var root = Directory.CreateTempSubdirectory("halcyra-reload-");
        try
        {
            var folder = Path.Combine(root.FullName, "tower");
            Assert.Equal(0, Tool("new", folder).Code);
            var tower = Path.Combine(folder, "story", "tower.story");
            File.WriteAllText(tower, File.ReadAllText(tower).Replace("  film Opening\n", "  film Opening\n  param UI \"ExplorationChoicePanel\"\n", StringComparison.Ordinal));
            var hotspots = Path.Combine(folder, "hotspots.json");
            string Spots(double climbX) => $$"""
                { "door": [ { "Name": "Climb the stairs", "X": {{climbX.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "Y": 0.1, "Width": 0.3, "Height": 0.3 },
                            { "Name": "Wait below", "X": 0.6, "Y": 0.6, "Width": 0.3, "Height": 0.3 } ] }
                """;
            File.WriteAllText(hotspots, Spots(0.1));
            Assert.Equal(0, Build(folder));
            var texts = Path.Combine(folder, "texts", "en.json");

            using var output = new StringWriter();
            using var player = new TranscriptPlayer(output, new TranscriptPlayOptions { ContentPath = new GameFolder(folder).Built, SetUpEngine = Halcyra.Engine.Film.FilmDecoding.Register });
            int Play(string lines) => player.Play(TranscriptLine.Parse(lines));
            Assert.Equal(0, Play("@debug\n@new\n"));
            var logic = player.Logic!;
            var panel = logic.OtherPanels.Single(p => p.SceneObject.Name == Halcyra.Game.ChoicePanels.EXPLORATION_PANEL);
            void UntilChoosing()
            {
                for (var i = 0; i < 600 && logic.WindowPhase != Halcyra.Game.ChoiceWindowPhase.Choosing; i++) player.RunFrames(1);
                Assert.Equal(Halcyra.Game.ChoiceWindowPhase.Choosing, logic.WindowPhase);
            }
            Halcyra.Game.ChoiceButton Climb() => panel.Buttons.Single(b => b.SceneObject.Name == "Climb the stairs");
            UntilChoosing();
            Assert.Equal("Climb the stairs", Climb().Text!.Label.Text);

            // Saved texts: the hotspot's caption on screen is looked up again.
            File.WriteAllText(texts, """{ "GameTitle": "The Tower", "choices": { "Climb the stairs": "Climb to the top" } }""");
            player.RunFrames(20);
            Assert.Null(logic.ReloadError);
            Assert.Equal(1, logic.ScreenReloadCount);
            Assert.Equal("Climb to the top", Climb().Text!.Label.Text);

            // A text file with a fault: refused, shown, the texts on screen unchanged.
            File.WriteAllText(texts, """{ "GameTitle": ["The Tower"] }""");
            player.RunFrames(20);
            Assert.Contains("Texts not applied:", logic.ReloadError, StringComparison.Ordinal);
            Assert.Contains("en.json: 'GameTitle' must be a text", logic.ReloadError, StringComparison.Ordinal);
            Assert.Equal(1, logic.ScreenReloadCount);
            Assert.Equal("Climb to the top", Climb().Text!.Label.Text);
            File.WriteAllText(texts, """{ "GameTitle": "The Tower", "choices": { "Climb the stairs": "Climb to the top" } }""");
            player.RunFrames(20);
            Assert.Null(logic.ReloadError);

            // Saved hotspots: the panel takes them and the node on screen starts again with them.
            File.WriteAllText(hotspots, Spots(0.5));
            player.RunFrames(20);
            Assert.Equal(3, logic.ScreenReloadCount);
            UntilChoosing();
            Assert.Equal(0.5f, Climb().RectTransform.AnchorMin.X, 3);
            Assert.Equal("Climb to the top", Climb().Text!.Label.Text);

            // A hotspot file with a fault: refused, the panel keeps its hotspots, and the story plays on to its end.
            File.WriteAllText(hotspots, """{ "door": [ { "Name": "Climb the stairs", "X": 0.9, """);
            player.RunFrames(20);
            Assert.Contains("Hotspots not applied:\nhotspots.json: Hotspots could not be read:", logic.ReloadError, StringComparison.Ordinal);
            Assert.Equal(3, logic.ScreenReloadCount);
            Assert.Equal(0.5f, Climb().RectTransform.AnchorMin.X, 3);
            // The door was reached twice (the second time by the restart), as the transcript's second line says.
            Assert.True(Play("The open door | choose Climb the stairs\nThe open door | wait\nUp the stairs | wait\nThe view | wait\n@end\n") == 0, output.ToString());
            Assert.Contains("game over: back in Frontend", output.ToString());
        }
        finally
        {
            root.Delete(true);
        }
    }

    [Fact]
    public void A_film_the_story_plays_but_the_folder_lacks_is_named_with_its_node()
    {
        var root = Directory.CreateTempSubdirectory("halcyra-new-game-");
        try
        {
            var folder = Path.Combine(root.FullName, "g");
            Directory.CreateDirectory(Path.Combine(folder, "story"));
            File.WriteAllText(Path.Combine(folder, "story", "one.story"), "chapter one\nscene start \"Start\"\n  film Missing\n  default -> fin\nend fin -> frontend\n");
            var fault = Assert.Throws<InvalidDataException>(() => Build(folder));
            Assert.Contains("Missing (node start in chapter one); put a film of that name (any extension) in films/", fault.Message);
        }
        finally
        {
            root.Delete(true);
        }
    }
}
