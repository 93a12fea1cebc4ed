using System.Globalization;

namespace Halcyra.ContentBuilder.Film;

/// <summary>What the machine has to spare right now: its cores, the memory the kernel could hand out without
/// swapping, and the one-minute load average.</summary>
public interface IMachineGauge
{
    int Cores { get; }

    long AvailableBytes();

    double Load();
}

/// <summary>The machine's own readings, from /proc on Linux (MemAvailable, loadavg); elsewhere the runtime's view of
/// the memory and no load.</summary>
public sealed class MachineGauge : IMachineGauge
{
    public int Cores { get; } = Environment.ProcessorCount;

    public long AvailableBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
                if (line.StartsWith("MemAvailable:", StringComparison.Ordinal)) return ProcFile.Kilobytes(line) * 1024;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        var info = GC.GetGCMemoryInfo();
        return info.TotalAvailableMemoryBytes - info.MemoryLoadBytes;
    }

    public double Load()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(first, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return 0;
        }
    }
}

/// <summary>Reading the kernel's text files about processes and memory.</summary>
internal static class ProcFile
{
    /// <summary>The number of a "Name:   1234 kB" line, in kilobytes.</summary>
    public static long Kilobytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb : 0;
    }
}
