using System.Runtime.InteropServices;

namespace Halcyra.Engine;

/// <summary>Durable whole-file replacement: a kill at any instant leaves the old file or the new one, whole.</summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncDirectory(dir);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Removes the temporary files that writers killed mid-write left in <paramref name="dir"/>, for
    /// targets <paramref name="belongsTo"/> accepts (by file name); files of running processes are left alone.</summary>
    public static int RemoveLeftovers(string dir, Func<string, bool> belongsTo)
    {
        ArgumentNullException.ThrowIfNull(belongsTo);
        if (!Directory.Exists(dir)) return 0;
        var removed = 0;
        foreach (var path in Directory.EnumerateFiles(dir, ".*.tmp"))
        {
            // "." + target + "." + process id + "." + 8 hex digits + ".tmp"
            var parts = Path.GetFileName(path)[1..^4].Split('.');
            if (parts.Length < 3 || !int.TryParse(parts[^2], out var pid) || IsRunning(pid)) continue;
            if (!belongsTo(string.Join('.', parts[..^2]))) continue;
            TryDelete(path);
            removed++;
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Makes renames and deletions in the folder durable: they are only on disk once its entry is.</summary>
    public static void SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var fd = Native.open(dir, 0 /* O_RDONLY */);
        if (fd < 0) return;
        _ = Native.fsync(fd);
        _ = Native.close(fd);
    }

    private static class Native
    {
#pragma warning disable CA2101, SYSLIB1054 // plain libc calls
        [DllImport("libc", SetLastError = true)] internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] internal static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] internal static extern int close(int fd);
#pragma warning restore CA2101, SYSLIB1054
    }
}
