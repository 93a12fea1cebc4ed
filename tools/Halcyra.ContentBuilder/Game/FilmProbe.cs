/*
 * Runs ffprobe as a child process to judge whether a film can be shipped unchanged. ProbeAsync
 * calls it twice, once for the container and streams as JSON and once for the first frame's
 * key-frame flag, and folds both answers into one immutable record. Misfits then compares that
 * record with what the player takes; an empty list means a plain copy will do. A film without a
 * picture stream throws, while other details that ffprobe leaves out mostly become an empty
 * string, 0 or null.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Halcyra.ContentBuilder.Game;

/// <summary>What ffprobe says of a film: its container, picture and sound, and whether it starts on a key frame.</summary>
public sealed record FilmFacts(string Container, string VideoCodec, string PixelFormat, int Width, int Height, double Duration,
    string? AudioCodec, int SampleRate, int Channels, bool StartsOnKeyFrame)
{
    /// <summary>The largest picture the player is given: 1080p.</summary>
    public const int MAX_WIDTH = 1920;
    public const int MAX_HEIGHT = 1080;

    /// <summary>Why the film does not fit the player as it is (empty when it can be shipped unchanged).</summary>
    public IReadOnlyList<string> Misfits()
    {
        var reasons = new List<string>();
        // ffprobe gives a comma-separated list of names for one container, such as "mov,mp4,m4a",
        // so one whole name equal to "mp4" is enough.
        if (!Container.Split(',').Contains("mp4")) reasons.Add($"container {Container}, not MP4");
        if (VideoCodec != "h264") reasons.Add($"picture in {VideoCodec}, not H.264");
        else if (PixelFormat != "yuv420p") reasons.Add($"pixels in {PixelFormat}, not yuv420p");
        // Exactly 1920x1080 passes, but an upright 1080x1920 film does not, because its height is
        // over 1080.
        if (Width > MAX_WIDTH || Height > MAX_HEIGHT) reasons.Add($"{Width}x{Height}, larger than {MAX_WIDTH}x{MAX_HEIGHT}");
        if (!StartsOnKeyFrame) reasons.Add("does not start on a key frame");
        // Silence is a misfit too: the transcoder then adds an empty sound track, so the player
        // gets one either way.
        if (AudioCodec is null) reasons.Add("no sound track");
        else if (AudioCodec != "aac" || SampleRate != 48000 || Channels != 2) reasons.Add($"sound {AudioCodec} {SampleRate} Hz {Channels} ch, not AAC 48 kHz stereo");
        return reasons;
    }

    public static async Task<FilmFacts> ProbeAsync(string path, CancellationToken cancel)
    {
        // The path has to stay the last argument, since RunAsync names args[^1] in its error
        // message.
        var json = await RunAsync(["-v", "error", "-show_format", "-show_streams", "-of", "json", path], cancel).ConfigureAwait(false);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var format = root.GetProperty("format");
        var streams = root.TryGetProperty("streams", out var s) ? s.EnumerateArray().ToList() : [];
        var video = streams.FirstOrDefault(x => Str(x, "codec_type") == "video");
        var audio = streams.FirstOrDefault(x => Str(x, "codec_type") == "audio");
        // JsonElement is a struct, so FirstOrDefault gives an Undefined element rather than null
        // when no stream matches; the kind test stands in for a null check.
        if (video.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{path}: ffprobe finds no picture in it");
        // ffprobe writes the duration as a string. When it is missing or unreadable the 0 turns
        // off the transcoder's progress reports until the final one.
        var duration = double.TryParse(Str(format, "duration"), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;
        // The first picture's key-frame flag: the player starts every film from its first picture.
        var frame = await RunAsync(["-v", "error", "-select_streams", "v:0", "-read_intervals", "%+#1", "-show_entries", "frame=key_frame", "-of", "csv=p=0", path], cancel).ConfigureAwait(false);
        // Width, height and channels are JSON numbers while the sample rate is a string like
        // "48000", hence the two ways of reading them.
        return new FilmFacts(Str(format, "format_name"), Str(video, "codec_name"), Str(video, "pix_fmt"),
            video.TryGetProperty("width", out var w) ? w.GetInt32() : 0, video.TryGetProperty("height", out var h) ? h.GetInt32() : 0, duration,
            audio.ValueKind == JsonValueKind.Object ? Str(audio, "codec_name") : null,
            audio.ValueKind == JsonValueKind.Object && int.TryParse(Str(audio, "sample_rate"), CultureInfo.InvariantCulture, out var rate) ? rate : 0,
            audio.ValueKind == JsonValueKind.Object && audio.TryGetProperty("channels", out var ch) ? ch.GetInt32() : 0,
            frame.Trim().StartsWith('1'));
    }

    /// <summary>
    /// A number also comes back as "", so this serves only properties that ffprobe writes as
    /// strings.
    /// </summary>
    private static string Str(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    private static async Task<string> RunAsync(IReadOnlyList<string> args, CancellationToken cancel)
    {
        var info = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("cannot start ffprobe");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("ffprobe is not installed (see scripts/apt-packages.txt): " + e.Message, e);
        }
        using (process)
        {
            // Reading stderr starts before stdout is awaited; otherwise ffprobe could block on a
            // full stderr pipe while this side waits for stdout to end.
            var stderr = process.StandardError.ReadToEndAsync(cancel);
            var output = await process.StandardOutput.ReadToEndAsync(cancel).ConfigureAwait(false);
            await process.WaitForExitAsync(cancel).ConfigureAwait(false);
            if (process.ExitCode != 0) throw new InvalidDataException($"{args[^1]}: ffprobe cannot read it: {(await stderr.ConfigureAwait(false)).Trim()}");
            return output;
        }
    }
}
