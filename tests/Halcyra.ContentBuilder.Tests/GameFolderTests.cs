using Halcyra.ContentBuilder.Build;
using Halcyra.ContentBuilder.Game;
using Halcyra.Game.Testing;
using Halcyra.StoryTool;
using Xunit;

namespace Halcyra.ContentBuilder.Tests;

// The new game's three films are 320x180 and a few seconds long, so encoding one of them here costs little.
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

            var (played, output) = Play(game.Built, TOWER_TRANSCRIPT);
            Assert.True(played == 0, output);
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
