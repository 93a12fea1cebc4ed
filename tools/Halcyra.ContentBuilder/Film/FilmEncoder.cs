using System.Globalization;
using Halcyra.ContentBuilder.Art;
using Halcyra.ContentBuilder.Voice;

namespace Halcyra.ContentBuilder.Film;

/// <summary>Turns a composed picture and a soundtrack into the shipped film format with ffmpeg.</summary>
public static class FilmEncoder
{
    /// <summary>Constant quality of the picture: low enough that slow gradients and fades show no blocks.</summary>
    public const int CRF = 22;

    /// <summary>The ffmpeg arguments that encode one film (H.264 720p30, a keyframe every second, AAC 48 kHz stereo, faststart).</summary>
    public static List<string> Arguments(ScenePicture picture, string soundtrack, double length, string output)
    {
        var seconds = length.ToString("0.###", CultureInfo.InvariantCulture);
        var args = new List<string> { "-hide_banner", "-loglevel", "error", "-y", "-nostdin" };
        // Each picture is read and converted once, then repeated by the loop filter: re-reading and converting
        // every layer for every frame cost most of the encoding time.
        void Still(string png) => args.AddRange(["-framerate", "30", "-i", png]);
        Still(picture.Background);
        foreach (var layer in picture.Layers) Still(layer.Png);
        args.AddRange(["-i", soundtrack]);

        var graph = new List<string>();
        static string Repeat(int input, string format) => $"[{input}:v]format={format},loop=loop=-1:size=1:start=0,setpts=N[s{input}]";
        graph.Add(Repeat(0, "yuv420p"));
        for (var i = 0; i < picture.Layers.Count; i++) graph.Add(Repeat(i + 1, "yuva420p"));
        var current = "[s0]";
        for (var i = 0; i < picture.Layers.Count; i++)
        {
            var layer = picture.Layers[i];
            var enable = layer.Enable.Length > 0 ? $":enable='{layer.Enable}'" : "";
            graph.Add($"{current}[s{i + 1}]overlay=x='{layer.X}':y='{layer.Y}':eval=frame:shortest=0{enable}[l{i}]");
            current = $"[l{i}]";
        }
        var tail = new List<string>();
        foreach (var box in picture.Boxes)
            tail.Add($"drawbox=x={box.X}:y={box.Y}:w={box.W}:h={box.H}:color={box.Color}:t=fill:enable='{box.Enable}'");
        if (picture.Fades)
        {
            tail.Add("fade=t=in:st=0:d=0.4");
            tail.Add($"fade=t=out:st={(length - 0.4).ToString("0.###", CultureInfo.InvariantCulture)}:d=0.4");
        }
        tail.Add("format=yuv420p");
        graph.Add($"{current}{string.Join(',', tail)}[v]");
        graph.Add($"[{picture.Layers.Count + 1}:a]aresample=48000,apad[a]");

        args.AddRange(["-filter_complex", string.Join(';', graph), "-map", "[v]", "-map", "[a]", "-t", seconds,
            "-r", "30", "-c:v", "libx264", "-preset", "medium", "-tune", "animation", "-crf", CRF.ToString(CultureInfo.InvariantCulture), "-threads", "2",
            "-g", "30", "-keyint_min", "30", "-sc_threshold", "0", "-pix_fmt", "yuv420p",
            "-c:a", "aac", "-b:a", "48k", "-ar", "48000", "-ac", "2",
            "-movflags", "+faststart", "-map_metadata", "-1", "-fflags", "+bitexact", "-flags:v", "+bitexact", "-flags:a", "+bitexact",
            output]);
        return args;
    }

    /// <summary>The same command with one thread for each input's decoder and for the filter graph. ffmpeg gives
    /// each of them a thread per core by default: with a film per core and a dozen picture layers per film, that
    /// made hundreds of threads per encoder fighting over the cores. The film is the same byte for byte (the
    /// encoder's own threads are part of <see cref="Arguments"/>), so the stamps do not include this.</summary>
    public static List<string> WithFewThreads(IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var result = new List<string>(arguments.Count * 2) { "-filter_complex_threads", "1" };
        foreach (var a in arguments)
        {
            if (a == "-i") result.AddRange(["-threads", "1"]);
            result.Add(a);
        }
        return result;
    }

    /// <summary>A still from a film at a time, scaled down (story-board pictures).</summary>
    public static List<string> FrameArguments(string film, double time, string png, int width)
        => ["-hide_banner", "-loglevel", "error", "-y", "-nostdin", "-ss", time.ToString("0.###", CultureInfo.InvariantCulture), "-i", film,
            "-frames:v", "1", "-vf", $"scale={width}:-2", "-fflags", "+bitexact", png];
}
