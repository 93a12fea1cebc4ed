/*
 * Builds an ffmpeg command line from a film's probed facts and runs it as a child process. The
 * caller passes the list from Arguments to RunAsync, and the two depend on each other: the
 * arguments send progress to stdout, which RunAsync reads line by line, and the source follows the
 * first -i, where the failure message looks it up. Stderr is gathered alongside and shown only
 * when ffmpeg fails.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Halcyra.ContentBuilder.Game;

/// <summary>Makes a film fit the player: H.264 yuv420p within 1080p with a key frame every second, AAC 48 kHz stereo
/// (silence when the film has no sound), the index at the front.</summary>
public static class FilmTranscoder
{
    public const int CRF = 20;

    public static List<string> Arguments(string source, FilmFacts facts, string output)
    {
        var args = new List<string> { "-hide_banner", "-loglevel", "error", "-nostdin", "-y", "-progress", "pipe:1", "-nostats", "-i", source };
        // The silent track becomes input 1, which is why the sound is mapped from 1:a:0 below. It
        // has no end of its own, so -shortest stops the output with the picture.
        if (facts.AudioCodec is null) args.AddRange(["-f", "lavfi", "-i", "anullsrc=channel_layout=stereo:sample_rate=48000"]);
        args.AddRange(["-map", "0:v:0", "-map", facts.AudioCodec is null ? "1:a:0" : "0:a:0"]);
        if (facts.AudioCodec is null) args.Add("-shortest");
        // The min() terms keep small films from being enlarged: 3840x1600 becomes 1920x800, while
        // 1280x720 stays as it is. Sides are kept even because yuv420p halves them for colour.
        // With scene-cut detection off, key frames come every 30 frames, which is one second at 30
        // frames a second.
        args.AddRange([
            "-vf", $"scale='min({FilmFacts.MAX_WIDTH},iw)':'min({FilmFacts.MAX_HEIGHT},ih)':force_original_aspect_ratio=decrease:force_divisible_by=2,format=yuv420p",
            "-c:v", "libx264", "-preset", "medium", "-crf", CRF.ToString(CultureInfo.InvariantCulture), "-threads", "2",
            "-g", "30", "-keyint_min", "30", "-sc_threshold", "0",
            "-c:a", "aac", "-b:a", "128k", "-ar", "48000", "-ac", "2",
            "-movflags", "+faststart", "-map_metadata", "-1", output]);
        return args;
    }

    /// <summary>Runs the transcode, reporting the share done (0 to 1) as ffmpeg's progress lines come.</summary>
    public static async Task RunAsync(IReadOnlyList<string> arguments, double duration, Action<double> progress, CancellationToken cancel)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("cannot start ffmpeg");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("ffmpeg is not installed (see scripts/apt-packages.txt): " + e.Message, e);
        }
        using (process)
        {
            var stderr = new StringBuilder();
            // The handler runs on another thread, so appends take the lock.
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
            process.BeginErrorReadLine();
            while (await process.StandardOutput.ReadLineAsync(cancel).ConfigureAwait(false) is { } line)
            {
                // The prefix is 12 characters long, and the rest is microseconds:
                // out_time_us=1500000 in a 6-second film reports 0.25. Lines whose value is not a
                // number are passed over.
                if (line.StartsWith("out_time_us=", StringComparison.Ordinal) && duration > 0
                    && long.TryParse(line.AsSpan(12), NumberStyles.Integer, CultureInfo.InvariantCulture, out var us))
                    progress(Math.Clamp(us / 1e6 / duration, 0, 1));
            }
            await process.WaitForExitAsync(cancel).ConfigureAwait(false);
            if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg failed ({process.ExitCode}) on {arguments[arguments.ToList().IndexOf("-i") + 1]}: {stderr.ToString().Trim()}");
            // Reports the end explicitly, since the last progress line may fall short of 1 and an
            // unknown duration gives none before this.
            progress(1);
        }
    }
}
