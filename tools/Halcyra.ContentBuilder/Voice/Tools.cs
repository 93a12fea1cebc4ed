/*
 * Starts an external program, waits for it and turns a failed start or a non-zero exit code into
 * an InvalidOperationException. Standard output is read and dropped; standard error is kept for
 * the message.
 */
using System.Diagnostics;
using System.Text;

namespace Halcyra.ContentBuilder.Voice;

/// <summary>Runs the command-line programs the tool uses (ffmpeg, espeak-ng), with arguments passed as a list.</summary>
public static class Tools
{
    public static async Task RunAsync(string program, IReadOnlyList<string> arguments, CancellationToken cancel = default)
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
            // The handler runs on other threads, hence the lock; null data marks the end of the
            // stream.
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
            process.BeginErrorReadLine();
            // Both pipes must be drained while the program runs, or it would block once one of
            // them filled up.
            _ = await process.StandardOutput.ReadToEndAsync(cancel).ConfigureAwait(false);
            await process.WaitForExitAsync(cancel).ConfigureAwait(false);
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {Tail(stderr.ToString())}");
        }
    }

    /// <summary>
    /// Keeps the last 1200 characters, so 1500 lose their first 300.
    /// </summary>
    private static string Tail(string text) => text.Length <= 1200 ? text : text[^1200..];
}
