using System.Diagnostics;
using Halcyra.Engine;
using Xunit;

namespace Halcyra.Desktop.Tests;

/// <summary>What a start prints that is not the game's own: colour codes in a log, libraries' complaints.</summary>
[Collection(ProcessWide.NAME)]
public sealed class ConsoleNoiseTests
{
    private static readonly string s_Repository = Path.GetFullPath(Path.Combine(AppFolders.FindContent(AppContext.BaseDirectory)!, ".."));

    private static (int Code, string Out, string Err) Start(string program, IEnumerable<string> args, IDictionary<string, string?> environment)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = s_Repository };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout, stderr.GetAwaiter().GetResult());
    }

    [Fact]
    public void The_scripts_tag_their_lines_in_bold_only_on_a_terminal()
    {
        var (code, stdout, stderr) = Start("bash", ["-c", ". scripts/say.sh; say setup 1 building; say setup 2 missing packages"], new Dictionary<string, string?>());
        Assert.Equal(0, code);
        Assert.Equal("[setup] building\n", stdout);
        Assert.Equal("[setup] missing packages\n", stderr);
        // The set-up and the publish step print through it and nowhere else write escape codes of their own.
        foreach (var script in new[] { "setup", "publish" })
        {
            var text = File.ReadAllText(Path.Combine(s_Repository, "scripts", script));
            Assert.Contains(". scripts/say.sh", text, StringComparison.Ordinal);
            Assert.DoesNotContain("\\033", text, StringComparison.Ordinal);
        }
        // On a terminal (a pseudo-terminal made by script(1), where it is installed) the tag is bold.
        if (File.Exists("/usr/bin/script"))
        {
            (code, stdout, _) = Start("script", ["-qec", "bash -c '. scripts/say.sh; say setup 1 building'", "/dev/null"], new Dictionary<string, string?>());
            Assert.Equal(0, code);
            Assert.Contains("\u001b[1m[setup]\u001b[0m building", stdout, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_start_without_a_runtime_folder_prints_no_library_complaint_about_it()
    {
        // The program itself, with no display at all: SDL must not try Wayland, whose library would print
        // "error: XDG_RUNTIME_DIR is invalid or not set in the environment." on its own.
        var program = Path.Combine(AppContext.BaseDirectory, "Halcyra.Desktop.dll");
        var data = Path.Combine(Path.GetTempPath(), "halcyra-noise-" + Guid.NewGuid().ToString("N"));
        (int, string, string) run;
        try
        {
            run = Start("dotnet", [program, "--scene", "Placeholder", "--frames", "1", "--data-dir", data],
                new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = null, ["WAYLAND_DISPLAY"] = null, ["DISPLAY"] = null, ["SDL_VIDEO_DRIVER"] = null, ["SDL_AUDIO_DRIVER"] = "dummy" });
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
        var (code, stdout, stderr) = run;
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.DoesNotContain("XDG_RUNTIME_DIR is invalid", stderr, StringComparison.Ordinal);
        Assert.Contains("Wayland was not tried, as XDG_RUNTIME_DIR is not set to a folder", stderr, StringComparison.Ordinal);
        Assert.Single(stderr.Trim().Split('\n'));
    }
}
