/*
 * Runs the launcher with whole command lines and checks the exit code, stdout and stderr together.
 * Across the cases 0 means the run reached its frame count, 1 that a play or the video start
 * failed, and 2 that the arguments were refused. xunit builds a new instance for each test, so the
 * constructor and Dispose give every test its own temporary folder. One test changes the SDL
 * drivers of the whole process and has to put them back.
 */
using Halcyra.Engine;
using Xunit;

namespace Halcyra.Desktop.Tests;

/// <summary>What the executable says, and where: its own output on stdout, every error on stderr.</summary>
[Collection(ProcessWide.NAME)]
public sealed class CommandLineMessagesTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "halcyra-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineMessagesTests() => Directory.CreateDirectory(m_Root);

    public void Dispose() => Directory.Delete(m_Root, true);

    private static (int Code, string Out, string Err) Run(params string[] args) => LauncherRun.Run(args);

    [Fact]
    public void A_headless_run_ends_with_one_line_of_frames_scene_and_reason()
    {
        var (code, stdout, _) = Run("--headless", "--scene", "Placeholder", "--frames", "12");
        Assert.Equal(0, code);
        // The end is trimmed before the split, because a final newline would otherwise make the
        // last element empty.
        var last = stdout.TrimEnd().Split('\n')[^1];
        Assert.Equal("headless run: 12 frames, scene Placeholder, ended because the frame count was reached", last);
        // The quit wording is checked on the formatter itself, as the run above ends by its frame
        // count and cannot show it.
        Assert.Equal("headless run: 3 frames, scene Game, ended because the game quit (exit code 4)", DesktopLauncher.ClosingLine(3, "Game", true, 4));
    }

    [Fact]
    public void Transcript_faults_go_to_stderr_and_name_a_folder_as_a_folder()
    {
        var folder = Path.Combine(m_Root, "transcripts");
        Directory.CreateDirectory(folder);
        var (code, stdout, stderr) = Run("--headless", "--play", folder);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Equal($"transcript: {folder} is a folder, not a transcript file", stderr.Trim());

        var missing = Path.Combine(m_Root, "missing.txt");
        (code, stdout, stderr) = Run("--headless", "--play", missing);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // In the words of every other fault of the command line, not the runtime's.
        Assert.Equal("Halcyra.Desktop: no transcript file at " + missing, stderr.Trim());

        // A line the story never reaches: the play's progress on stdout, the mismatch on stderr only.
        var bad = Path.Combine(m_Root, "bad.txt");
        File.WriteAllText(bad, "@new\nNo such scene | wait\n");
        (code, stdout, stderr) = Run("--headless", "--play", bad);
        Assert.Equal(1, code);
        Assert.Contains("new game", stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("MISMATCH", stdout, StringComparison.Ordinal);
        Assert.StartsWith("MISMATCH at line 2 'No such scene | wait'", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_that_does_not_exist_is_refused_before_the_window_opens()
    {
        // A video driver that cannot start: had the window been tried first, the run would end with 1 and SDL's error.
        Halcyra.Engine.Sdl.SdlRuntime.UseDrivers("no-such-driver", "dummy");
        try
        {
            var (code, stdout, stderr) = Run("--scene", "Nope", "--frames", "5", "--data-dir", Path.Combine(m_Root, "data"));
            Assert.Equal(2, code);
            Assert.Equal("", stdout);
            Assert.StartsWith("Halcyra.Desktop: no scene named 'Nope'; the build has: Splash, LoadingScreen, Frontend, Game", stderr, StringComparison.Ordinal);
            // Only the start and the end of the scene list are pinned, so scenes between Game and
            // Placeholder may change freely.
            Assert.EndsWith(", Placeholder", stderr.Trim(), StringComparison.Ordinal);
            (code, _, stderr) = Run("--scene", "Placeholder", "--frames", "5", "--data-dir", Path.Combine(m_Root, "data"));
            // The counterpart: an existing scene passes the name check and does meet the unusable
            // driver, which proves that the 2 above came from the order of the checks.
            Assert.Equal(1, code);
            Assert.Contains("SDL could not start its video", stderr, StringComparison.Ordinal);
        }
        finally
        {
            // The driver choice outlives the run, so it is reset even when an assertion fails;
            // later windowed tests would otherwise inherit the broken driver.
            SdlTestDrivers.Use();
        }
    }

    [Fact]
    public void Option_errors_go_to_stderr_with_the_usage_and_exit_two()
    {
        var (code, stdout, stderr) = Run("--new");
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.StartsWith("Halcyra.Desktop: --new needs --scene Game", stderr, StringComparison.Ordinal);
        Assert.Contains("Usage:", stderr, StringComparison.Ordinal);
    }
}
