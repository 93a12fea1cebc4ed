using System.Diagnostics;
using System.Text;
using Halcyra.ContentBuilder.Film;

namespace Halcyra.ContentBuilder.Voice;

/// <summary>A program the tool ran ended with a fault: its exit code, and whether a signal ended it (the
/// out-of-memory killer's SIGKILL shows as 137).</summary>
public sealed class ToolFailedException(string program, int exitCode, string message) : InvalidOperationException(message)
{
    public string Program { get; } = program;

    public int ExitCode { get; } = exitCode;

    /// <summary>Ended by a signal rather than by its own exit (exit codes above 128 on Linux).</summary>
    public bool Killed => ExitCode > 128;
}

/// <summary>Runs the command-line programs the tool uses (ffmpeg, espeak-ng), with arguments passed as a list.</summary>
public static class Tools
{
    /// <summary>Runs the program to its end; throws <see cref="ToolFailedException"/> when it fails. A cancelled run
    /// ends the program too. <paramref name="watch"/>, when given, follows its memory and processor time.</summary>
    public static async Task RunAsync(string program, IReadOnlyList<string> arguments, ProcessWatch? watch = null, CancellationToken cancel = default)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("cannot start " + program);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"{program} is not installed (see scripts/apt-packages.txt): {e.Message}", e);
        }
        using (process)
        {
            var stderr = new StringBuilder();
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
            process.BeginErrorReadLine();
            var exited = process.WaitForExitAsync(CancellationToken.None);
            var following = watch?.FollowAsync(process.Id, exited) ?? Task.CompletedTask;
            try
            {
                _ = await process.StandardOutput.ReadToEndAsync(cancel).ConfigureAwait(false);
                await exited.WaitAsync(cancel).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // A stopped build leaves no encoder behind.
                try { process.Kill(true); }
                catch (InvalidOperationException) { }
                throw;
            }
            await following.ConfigureAwait(false);
            if (process.ExitCode != 0)
            {
                var how = process.ExitCode > 128 ? $"killed by signal {process.ExitCode - 128}" : $"exit code {process.ExitCode}";
                throw new ToolFailedException(program, process.ExitCode, $"{program} failed ({how}): {Tail(stderr.ToString())}".TrimEnd());
            }
        }
    }

    /// <summary>
    /// Keeps the last 1200 characters, so 1500 lose their first 300.
    /// </summary>
    private static string Tail(string text) => text.Length <= 1200 ? text : text[^1200..];
}
