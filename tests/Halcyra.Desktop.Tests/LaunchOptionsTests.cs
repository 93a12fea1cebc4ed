/*
 * Feeds command lines to the option parser and compares the exact fault text, then checks the exit
 * codes the launcher makes of a bad option and of a help request.
 */
using Xunit;

namespace Halcyra.Desktop.Tests;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// A null error marks a line that must parse. The expected texts are compared whole, so
    /// rewording a message in the parser means changing its row here.
    /// </summary>
    [Theory]
    [InlineData("--frames 120 --screenshot out.png", null)]
    [InlineData("--scene Game --new --desktop-layout", null)]
    [InlineData("--headless --play tests/transcripts/a.txt", null)]
    [InlineData("--frames", "--frames needs a positive number of frames")]
    [InlineData("--frames -3", "--frames needs a positive number of frames")]
    [InlineData("--frames ten", "--frames needs a positive number of frames")]
    [InlineData("--screenshot out.png", "--screenshot needs --frames N")]
    [InlineData("--headless --frames 5 --screenshot a.png", "--screenshot needs a window (leave out --headless)")]
    [InlineData("--play t.txt --screenshots shots --every-node --frame-stats", null)]
    [InlineData("--play t.txt --screenshots", "--screenshots needs a folder")]
    [InlineData("--screenshots shots", "--screenshots needs --play TRANSCRIPT")]
    [InlineData("--headless --play t.txt --screenshots shots", "--screenshots needs a window (leave out --headless)")]
    [InlineData("--play t.txt --every-node", "--every-node needs --screenshots DIR")]
    [InlineData("--scene", "--scene needs a scene name")]
    [InlineData("--fullscreen", "unknown option --fullscreen")]
    [InlineData("--new", "--new needs --scene Game (from the front end, pick New game in its menu)")]
    [InlineData("--scene Gallery --new", "--new needs --scene Game (from the front end, pick New game in its menu)")]
    [InlineData("--new --scene Game --headless --frames 5", null)]
    public void Parse_accepts_good_lines_and_names_the_fault_in_bad_ones(string line, string? error)
    {
        // The line is cut at each space, so a row cannot hold a value that contains spaces.
        var options = LaunchOptions.Parse(line.Split(' '), out var message);
        Assert.Equal(error, message);
        // Options and message exclude each other: "--frames -3" must give a message and null
        // options, "--new --scene Game --headless --frames 5" the reverse.
        Assert.Equal(error is null, options is not null);
    }

    [Fact]
    public void Usage_errors_exit_with_two_and_help_with_zero()
    {
        Assert.Equal(2, DesktopLauncher.Run(["--bogus"]));
        Assert.Equal(0, DesktopLauncher.Run(["--help"]));
    }
}
