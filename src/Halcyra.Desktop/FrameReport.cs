using System.Globalization;
using Halcyra.Engine.Sdl;

namespace Halcyra.Desktop;

/// <summary>The one-line frame-time summary the executable prints.</summary>
public static class FrameReport
{
    /// <summary>How many frames the window drew (the others looked like the last one) and their draw calls.</summary>
    public static string Draws(SdlHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var draws = host.DrawCallsPerFrame;
        var most = draws.Count == 0 ? 0 : draws.Samples.Max();
        return string.Create(CultureInfo.InvariantCulture,
            $"frames drawn: {host.FramesPresented}, left out as unchanged: {host.Renderer.FramesSkipped}; draw calls per drawn frame: median {draws.Median:F0}, most {most:F0}");
    }

    public static string Format(string label, FrameTimeStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var worst = stats.Count == 0 ? 0 : stats.Samples.Max();
        return string.Create(CultureInfo.InvariantCulture,
            $"{label}: {stats.Count} frames, median {stats.Median:F2} ms, p99 {stats.Percentile(99):F2} ms, worst {worst:F2} ms");
    }
}
