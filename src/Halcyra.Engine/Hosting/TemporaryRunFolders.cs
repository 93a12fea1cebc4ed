using System.Diagnostics;
using System.Globalization;

namespace Halcyra.Engine;

/// <summary>The temporary user folders of runs that keep nothing (headless runs, transcript plays), named after the
/// process that made them, so that a later start can remove those whose process is gone: a killed run cannot clean
/// up, and its folder may hold whole downloaded packs.</summary>
public static class TemporaryRunFolders
{
    public const string HEADLESS_PREFIX = "halcyra-headless-";
    public const string PLAY_PREFIX = "halcyra-play-";

    private static readonly string[] s_Prefixes = [HEADLESS_PREFIX, PLAY_PREFIX];

    /// <summary>A new folder path (not yet made) for this process: prefix, process id, a random part.</summary>
    public static string NewPath(string prefix, string? parent = null)
        => Path.Combine(parent ?? Path.GetTempPath(), prefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>Removes the folders under <paramref name="parent"/> (the system's temporary folder by default) that
    /// processes no longer running left behind; returns how many. Folders of running processes, links and what this
    /// user may not delete are left alone.</summary>
    public static int RemoveStale(string? parent = null, Func<int, bool>? isRunning = null)
    {
        parent ??= Path.GetTempPath();
        isRunning ??= IsRunning;
        var removed = 0;
        IEnumerable<DirectoryInfo> candidates;
        try
        {
            candidates = s_Prefixes.SelectMany(p => new DirectoryInfo(parent).EnumerateDirectories(p + "*")).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        foreach (var folder in candidates)
        {
            if (folder.LinkTarget is not null || OwnerProcess(folder.Name) is not { } pid || pid == Environment.ProcessId || isRunning(pid)) continue;
            try
            {
                folder.Delete(true);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    /// <summary>The process id in a folder name made by <see cref="NewPath"/>; null for any other name.</summary>
    public static int? OwnerProcess(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var prefix = s_Prefixes.FirstOrDefault(p => name.StartsWith(p, StringComparison.Ordinal));
        if (prefix is null) return null;
        var rest = name[prefix.Length..];
        var dash = rest.IndexOf('-', StringComparison.Ordinal);
        if (dash <= 0 || rest.Length - dash - 1 != 8) return null;
        return int.TryParse(rest.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && pid > 0 ? pid : null;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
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
}
