using System.Globalization;
using Halcyra.Engine.Sdl;

namespace Halcyra.Desktop;

/// <summary>The one-line frame-time summary the executable prints.</summary>
public static class FrameReport
{
    public static string Format(string label, FrameTimeStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var worst = stats.Count == 0 ? 0 : stats.Samples.Max();
        return string.Create(CultureInfo.InvariantCulture,
            $"{label}: {stats.Count} frames, median {stats.Median:F2} ms, p99 {stats.Percentile(99):F2} ms, worst {worst:F2} ms");
    }
}
