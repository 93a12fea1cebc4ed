using System.Diagnostics;
using System.Globalization;
using Halcyra.Engine;
using Halcyra.Game;

namespace Halcyra.SaveCrashHarness;

/// <summary>How long the game's story save takes, from <c>SaveStoryDataNow</c> to the save system reporting the
/// write done: serialising, the temporary file written and flushed to disk, the rename and the folder sync.</summary>
internal static class LatencyBench
{
    public const int VARIABLES = 1000;

    public static LatencyResult Measure(string folder, int saves)
    {
        Directory.CreateDirectory(folder);
        using var host = new SaveHost(folder);
        host.Host.Engine.Log.KeepEntries = false;
        host.LoadAll();
        host.Saves.StoryData = TestRecords.Story(1, VARIABLES);
        var bytes = JsonRecords.ToUtf8(host.Saves.StoryData).Length;
        var times = new double[saves];
        for (var i = -10; i < saves; i++) // the first few warm up the code paths
        {
            var clock = Stopwatch.StartNew();
            host.Saves.SaveStoryDataNow();
            host.Settle();
            if (i >= 0) times[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return new LatencyResult(saves, bytes, times[saves / 2], times[(int)(saves * 0.9)], times[^1]);
    }
}

/// <summary>Save latency figures in milliseconds.</summary>
internal sealed record LatencyResult(int Saves, int Bytes, double Median, double P90, double Worst)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"save latency, StoryData with {LatencyBench.VARIABLES} variables ({Bytes} bytes), {Saves} saves: median {Median:F2} ms, p90 {P90:F2} ms, worst {Worst:F2} ms");
}
