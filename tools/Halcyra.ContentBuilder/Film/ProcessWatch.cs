using System.Globalization;

namespace Halcyra.ContentBuilder.Film;

/// <summary>Follows one child process while it runs: its peak resident memory and the processor time it has used,
/// read from /proc a few times a second (nothing is read where there is no /proc).</summary>
public sealed class ProcessWatch
{
    private static readonly double s_TicksPerSecond = 100; // USER_HZ on Linux

    private long m_PeakBytes;
    private long m_CpuTicks;

    /// <summary>The highest resident memory seen so far (the kernel's own high-water mark), in bytes.</summary>
    public long PeakBytes => Interlocked.Read(ref m_PeakBytes);

    /// <summary>Processor time used so far (user and system), in seconds.</summary>
    public double CpuSeconds => Interlocked.Read(ref m_CpuTicks) / s_TicksPerSecond;

    /// <summary>Reads the process's figures once; false when it is gone.</summary>
    public bool Sample(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var bytes = ProcFile.Kilobytes(line) * 1024;
                if (bytes > PeakBytes) Interlocked.Exchange(ref m_PeakBytes, bytes);
            }
            // Fields 14 and 15 of stat (after the name in parentheses, which may hold spaces) are utime and stime.
            var stat = File.ReadAllText($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            if (fields.Length > 12 && long.TryParse(fields[11], out var user) && long.TryParse(fields[12], out var system))
                Interlocked.Exchange(ref m_CpuTicks, user + system);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Samples <paramref name="pid"/> until <paramref name="exited"/> completes.</summary>
    public async Task FollowAsync(int pid, Task exited)
    {
        ArgumentNullException.ThrowIfNull(exited);
        while (!exited.IsCompleted && Sample(pid))
            await Task.WhenAny(exited, Task.Delay(200)).ConfigureAwait(false);
    }
}
