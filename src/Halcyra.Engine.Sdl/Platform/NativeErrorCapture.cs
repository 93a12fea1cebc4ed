using System.Runtime.InteropServices;
using System.Text;

namespace Halcyra.Engine.Sdl;

/// <summary>Catches what native libraries print straight to the process's standard error (file descriptor 2) for
/// a while, to keep or drop it: the sound libraries report every backend they try and fail, which is noise on a
/// machine that simply has no sound device. Captures nest; where descriptors are not available it captures nothing.</summary>
public sealed partial class NativeErrorCapture : IDisposable
{
    private const int STDERR = 2;

    private readonly string? m_Path;
    private readonly int m_Saved = -1;
    private string? m_Text;

    private NativeErrorCapture(string? path, int saved)
    {
        m_Path = path;
        m_Saved = saved;
    }

    /// <summary>Sends standard error to a temporary file until <see cref="Stop"/> or disposal.</summary>
    public static NativeErrorCapture Start()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return new NativeErrorCapture(null, -1);
        Console.Error.Flush();
        var path = Path.Combine(Path.GetTempPath(), $"halcyra-stderr-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        try
        {
            using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
            var saved = Dup(STDERR);
            if (saved < 0) { File.Delete(path); return new NativeErrorCapture(null, -1); }
            if (Dup2((int)file.SafeFileHandle.DangerousGetHandle(), STDERR) < 0)
            {
                // Nothing was redirected; the copy is only given back.
                _ = Close(saved);
                File.Delete(path);
                return new NativeErrorCapture(null, -1);
            }
            // The descriptor 2 now has its own copy of the file; closing ours leaves it open.
            return new NativeErrorCapture(path, saved);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return new NativeErrorCapture(null, -1);
        }
    }

    /// <summary>Puts standard error back and returns what was written meanwhile.</summary>
    public string Stop()
    {
        if (m_Text is not null) return m_Text;
        m_Text = "";
        if (m_Path is null) return m_Text;
        // Should standard error not come back, the saved copy stays open and the file stays on disk, where what is
        // written from now on still lands.
        var restored = Dup2(m_Saved, STDERR) >= 0;
        if (restored) _ = Close(m_Saved);
        try
        {
            m_Text = File.ReadAllText(m_Path, Encoding.UTF8);
            if (restored) File.Delete(m_Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return m_Text;
    }

    public void Dispose() => Stop();

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
