/*
 * Checks how the --content argument becomes a content folder: first on the resolver, with a folder
 * tree that grows between the calls, then through the launcher for the exit code and stderr. The
 * resolver returns a path, or null with the reason in its out parameter, and the launcher prints
 * that reason after its own name.
 */
using Xunit;

namespace Halcyra.Desktop.Tests;

public class ContentFolderTests
{
    // --content takes a built game folder (its built/), or a content folder itself; anything else is refused with
    // what to do, before the window opens.
    [Fact]
    public void Content_resolves_a_built_game_folder_or_a_content_folder_and_says_why_not()
    {
        var root = Directory.CreateTempSubdirectory("halcyra-content-");
        try
        {
            var game = Path.Combine(root.FullName, "game");
            Directory.CreateDirectory(Path.Combine(game, "story"));
            Assert.Null(ContentFolder.Resolve(game, out var error));
            Assert.Contains("is a game folder that has not been built yet; build it with scripts/play --content", error);

            Directory.CreateDirectory(Path.Combine(game, "built"));
            File.WriteAllText(Path.Combine(game, "built", ContentFolder.MARKER), "{}");
            Assert.Equal(Path.Combine(game, "built"), ContentFolder.Resolve(game, out _));
            // Both arguments end at the same path: the game folder leads to its built child, and
            // the built folder resolves to itself.
            Assert.Equal(Path.Combine(game, "built"), ContentFolder.Resolve(Path.Combine(game, "built"), out _));

            // The root merely contains the game folder, so this also shows that the resolver does
            // not search downwards.
            Assert.Null(ContentFolder.Resolve(root.FullName, out error));
            Assert.Contains("is neither a game folder (story/, films/) nor built content (content.json)", error);
            Assert.Null(ContentFolder.Resolve(Path.Combine(root.FullName, "none"), out error));
            Assert.StartsWith("--content: no folder at", error);
        }
        finally
        {
            root.Delete(true);
        }
    }

    [Fact]
    public void A_content_folder_that_cannot_be_played_exits_with_2()
    {
        using var err = new StringWriter();
        var before = Console.Error;
        // Console.Error belongs to the whole process, so it is restored in the finally block.
        Console.SetError(err);
        try
        {
            Assert.Equal(2, DesktopLauncher.Run(["--content", Path.Combine(Path.GetTempPath(), "halcyra-no-such-folder"), "--headless", "--frames", "1"]));
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Contains("Halcyra.Desktop: --content: no folder at", err.ToString());
    }
}
