/*
 * Checks the command line from parsing to help page and exit code. Parse turns the words into
 * options or into one message naming the fault, and the launcher maps a fault to exit code 2 and
 * help to 0. Rules between options, such as --new needing --scene Game, are tested in the same
 * table as missing values and unknown words. The help tests swap the process's Console.Out for a
 * writer, which is one reason to keep them from running beside other tests.
 */
using Xunit;

namespace Halcyra.Desktop.Tests;

[Collection(ProcessWide.NAME)]
public sealed class LaunchOptionsTests
{
    /// <summary>
    /// Each row holds a command line and the exact message expected, or null where the line is
    /// accepted. A word that starts with -- is not taken as a value, so "--scene --headless" lacks
    /// its scene name. Words are judged from left to right: "extra --scene" has two faults, and the
    /// first is the one reported.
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
    [InlineData("--scene --headless", "--scene needs a scene name")]
    [InlineData("--frames 5 --frames", "--frames needs a positive number of frames")]
    [InlineData("--screenshot --bogus --frames 3", "--screenshot needs a file name")]
    [InlineData("--scene Game extra", "unknown option extra")]
    [InlineData("extra --scene", "unknown option extra")]
    [InlineData("--headless true", "unknown option true")]
    [InlineData("@arguments.txt", "unknown option @arguments.txt")]
    [InlineData("-hv", "unknown option -hv")]
    [InlineData("--services web", "--services needs 'phone'")]
    [InlineData("--services phone --services-sign-in maybe", "--services-sign-in needs success, canceled or internal-error")]
    [InlineData("--services-rate 5k", "--services-url, --services-rate and --services-sign-in need --services phone")]
    [InlineData("--services phone --services-url http://127.0.0.1:5 --services-rate 5k", "--services-rate and --services-sign-in set up a server the game starts, not one at --services-url")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--content", "--content needs a folder")]
    [InlineData("--headless --data-dir saves --scene Placeholder", null)]
    public void Parse_accepts_good_lines_and_names_the_fault_in_bad_ones(string line, string? error)
    {
        // The split is at single spaces with no quoting, so a row cannot hold a value that
        // contains a space.
        var options = LaunchOptions.Parse(line.Split(' '), out var message);
        Assert.Equal(error, message);
        // Exactly one of the two results is null: a refused line gives no half-filled options.
        Assert.Equal(error is null, options is not null);
    }

    [Fact]
    public void Parse_reads_every_value_and_a_repeated_option_takes_its_last_value()
    {
        // The line is accepted because the last scene counts: with Gallery in force, --new would
        // be refused, as a row of the table above shows.
        var o = LaunchOptions.Parse(("--scene Gallery --frames 30 --scene Game --new --data-dir saves --services phone --services-sign-in canceled "
            + "--services-rate 64k --headless --debug --frame-stats --analytics-consent --desktop-layout -h").Split(' '), out var error)!;
        Assert.Null(error);
        Assert.Equal(("Game", 30, "saves", "phone", "canceled", "64k"), (o.Scene, o.Frames, o.DataDir, o.Services, o.ServicesSignIn, o.ServicesRate));
        Assert.True(o.NewGame && o.Headless && o.Debug && o.FrameStats && o.AnalyticsConsent && o.DesktopLayout && o.Help);
        // These options need a second line, since --screenshots cannot go with --headless, nor
        // --services-url with a rate or a sign-in outcome.
        o = LaunchOptions.Parse("--play t.txt --screenshots shots --every-node --services phone --services-url http://127.0.0.1:5".Split(' '), out _)!;
        Assert.Equal(("t.txt", "shots", "http://127.0.0.1:5"), (o.PlayTranscript, o.ScreenshotFolder, o.ServicesUrl));
        Assert.True(o.ScreenshotEveryNode);
        Assert.False(o.Headless || o.NewGame || o.Help);
    }

    [Fact]
    public void The_help_page_names_the_command_it_was_started_by_and_says_where_headless_runs_keep_their_data()
    {
        var (code, stdout) = Help(null);
        Assert.Equal(0, code);
        Assert.StartsWith("Usage: Halcyra.Desktop [options]\n", stdout, StringComparison.Ordinal);
        (code, stdout) = Help("scripts/play");
        Assert.Equal(0, code);
        Assert.StartsWith("Usage: scripts/play [options]\n", stdout, StringComparison.Ordinal);
        // Every option has its line, with its description in the one column.
        var lines = stdout.Split('\n');
        // Descriptions start at index 24, with at least two spaces after the name. "  --new" is 7
        // characters long, so 17 spaces follow it.
        foreach (var name in new[] { "--scene NAME", "--new", "--frames N", "--headless", "--play TRANSCRIPT", "--data-dir DIR", "--services phone", "--debug", "--help" })
            Assert.Single(lines, l => l.StartsWith("  " + name + "  ", StringComparison.Ordinal) && l.Length > 24 && l[23] == ' ' && l[24] != ' ');
        // With its indent this name takes 28 characters, which runs past the column, so it stands
        // alone on its line.
        Assert.Contains(lines, l => l == "  --services-sign-in OUTCOME");
        // The option's line and the next two are joined with single spaces, so that a phrase
        // broken by the wrapping is still found.
        var headless = string.Join(' ', lines.SkipWhile(l => !l.StartsWith("  --headless", StringComparison.Ordinal)).Take(3).Select(l => l.Trim()));
        Assert.Contains("halcyra-headless-* in the system's temporary folder", headless, StringComparison.Ordinal);
        Assert.Contains("unless --data-dir is given", headless, StringComparison.Ordinal);
        Assert.Contains("halcyra-play-*", stdout, StringComparison.Ordinal);

        // scripts/play names itself to the program it starts.
        var script = File.ReadAllText(Path.Combine(Halcyra.Engine.AppFolders.FindContent(AppContext.BaseDirectory)!, "..", "scripts", "play"));
        // The newline in the expected text pins the whole value: a longer name that merely begins
        // with scripts/play would not match.
        Assert.Contains("export " + DesktopLauncher.PROGRAM_VARIABLE + "=scripts/play\n", script, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs --help under the given program name, or under the default name for null, and returns
    /// the exit code with the text that was printed.
    /// </summary>
    private static (int Code, string Out) Help(string? program)
    {
        var old = Console.Out;
        using var stdout = new StringWriter();
        Console.SetOut(stdout);
        try
        {
            // Tuple elements are evaluated from left to right, so the launcher has finished
            // writing when the text is read.
            return (DesktopLauncher.Run(["--help"], program: program ?? LaunchOptions.PROGRAM), stdout.ToString());
        }
        finally
        {
            Console.SetOut(old);
        }
    }

    [Fact]
    public void Usage_errors_exit_with_two_and_help_with_zero()
    {
        Assert.Equal(2, DesktopLauncher.Run(["--bogus"]));
        Assert.Equal(0, DesktopLauncher.Run(["--help"]));
    }
}
