/*
 * Turns the authoring guide into a test: Walkthrough cuts the command lines out of the guide's
 * text, and the test matches each one against a prefix constant to pick the in-process call that
 * stands for it. The commands share one scratch folder and later ones use what earlier ones left
 * there, so they must run in the guide's order. Each has to end with code 0; after the last, the
 * files they made are compared with each other.
 */
using Halcyra.ContentBuilder.Build;
using Halcyra.ContentBuilder.Game;
using Halcyra.Game.Testing;
using Halcyra.StoryTool;
using Xunit;

namespace Halcyra.ContentBuilder.Tests;

// docs/authoring.md's walkthrough, run as written: each command of its block in order, in a scratch folder, each
// through the same code the command line runs.
[Collection(ProcessWide.NAME)]
public class AuthoringGuideTests
{
    /// <summary>
    /// Each prefix ends in a space, so the rest of the command splits into arguments without an
    /// empty first one.
    /// </summary>
    private const string STORY_TOOL = "dotnet tools/Halcyra.StoryTool/bin/Debug/net10.0/Halcyra.StoryTool.dll ";
    private const string CONTENT_BUILDER = "dotnet tools/Halcyra.ContentBuilder/bin/Debug/net10.0/Halcyra.ContentBuilder.dll ";
    private const string PLAY = "scripts/play ";

    /// <summary>
    /// Blank lines are dropped and each remaining line counts as a whole command, so the guide's
    /// block can hold neither shell comments nor commands continued over two lines.
    /// </summary>
    private static List<string> Walkthrough(string guide)
    {
        var text = File.ReadAllText(guide);
        var start = text.IndexOf("<!-- walkthrough -->", StringComparison.Ordinal);
        Assert.True(start >= 0, "docs/authoring.md has no walkthrough block");
        var open = text.IndexOf("```sh\n", start, StringComparison.Ordinal) + "```sh\n".Length;
        var close = text.IndexOf("```", open, StringComparison.Ordinal);
        return text[open..close].Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
    }

    [Fact]
    public async Task The_guides_walkthrough_runs_as_written()
    {
        var paths = ContentPaths.Find(null);
        var scratch = Directory.CreateTempSubdirectory("halcyra-guide-");
        try
        {
            // Stands in for the working directory: "MyGame/tests/ending.txt" lands in the scratch
            // folder and "content/..." in the repository, while options and other words pass
            // through unchanged.
            string Path_(string token) => token.StartsWith("MyGame", StringComparison.Ordinal) || token.StartsWith("out/", StringComparison.Ordinal)
                ? Path.Combine(scratch.FullName, token)
                : token.StartsWith("content/", StringComparison.Ordinal) ? Path.Combine(paths.Root, token) : token;
            var commands = Walkthrough(Path.Combine(paths.Root, "docs", "authoring.md"));
            // Without a fixed count an empty or shortened block would skip the loop's checks;
            // adding a command to the guide means raising this number.
            Assert.Equal(5, commands.Count);
            foreach (var command in commands)
            {
                int code;
                string said;
                if (command.StartsWith(STORY_TOOL, StringComparison.Ordinal))
                {
                    using var output = new StringWriter();
                    using var error = new StringWriter();
                    // Splitting at single spaces knows no quoting, so an argument in the guide
                    // can't contain a space.
                    code = StoryToolApp.Run(command[STORY_TOOL.Length..].Split(' ').Select(Path_).ToArray(), output, error);
                    said = output + error.ToString();
                }
                else if (command.StartsWith(CONTENT_BUILDER, StringComparison.Ordinal))
                {
                    var args = command[CONTENT_BUILDER.Length..].Split(' ');
                    // The call below reads only the folder and the job count, by position; pinning
                    // the whole list makes any other option in the guide fail here instead of
                    // being ignored.
                    Assert.Equal(["build", "--game", "MyGame", "--jobs", "2"], args);
                    code = await GameBuild.RunAsync(new GameFolder(Path_(args[2])), paths, force: false, jobs: int.Parse(args[4]), CancellationToken.None);
                    said = "";
                }
                else if (command.StartsWith(PLAY, StringComparison.Ordinal))
                {
                    // scripts/play builds a game folder first (up to date here), then the game plays its built/.
                    var args = command[PLAY.Length..].Split(' ');
                    Assert.Equal(["--content", "MyGame", "--headless", "--play", "MyGame/tests/ending.txt"], args);
                    var game = new GameFolder(Path_(args[1]));
                    Assert.Equal(0, await GameBuild.RunAsync(game, paths, force: false, jobs: 2, CancellationToken.None));
                    using var output = new StringWriter();
                    code = TranscriptPlayer.Run(Path_(args[4]), output, new TranscriptPlayOptions { ContentPath = game.Built, SetUpEngine = Halcyra.Engine.Film.FilmDecoding.Register });
                    said = output.ToString();
                    Assert.Contains("game over: back in Frontend", said);
                }
                else
                {
                    throw new Xunit.Sdk.XunitException("the guide's walkthrough has a command this test does not know: " + command);
                }
                Assert.True(code == 0, command + "\n" + said);
            }
            // The story tool and the game build reach the story document by separate routes, and
            // both must give the same bytes.
            Assert.Equal(File.ReadAllBytes(Path.Combine(scratch.FullName, "MyGame", "built", "story", "Story.json")), File.ReadAllBytes(Path.Combine(scratch.FullName, "out", "Story.json")));
            Assert.Equal(5, Directory.GetFiles(Path.Combine(scratch.FullName, "out", "demo-script"), "*.story").Length);
        }
        finally
        {
            scratch.Delete(true);
        }
    }
}
