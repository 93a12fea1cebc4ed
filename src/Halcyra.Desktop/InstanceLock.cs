namespace Halcyra.Desktop;

/// <summary>Holds the user data folder for one running copy of the game, so that a second copy cannot interleave
/// the log or overwrite the saves. The lock belongs to the open file: it goes with the process, however it ends.</summary>
public sealed class InstanceLock : IDisposable
{
    public const string FILE_NAME = "Halcyra.lock";

    private readonly FileStream m_File;

    private InstanceLock(FileStream file) => m_File = file;

    /// <summary>Takes the folder's lock; null, with the reason, when another copy holds it or it cannot be made.</summary>
    public static InstanceLock? TryAcquire(string folder, out string? error)
    {
        ArgumentNullException.ThrowIfNull(folder);
        error = null;
        var path = Path.Combine(folder, FILE_NAME);
        try
        {
            Directory.CreateDirectory(folder);
            // An exclusive share takes the file's lock (flock on Linux) and fails at once while another copy holds it.
            return new InstanceLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            error = $"Halcyra is already running with the user data folder {folder}; close that copy first "
                    + "(or start this one with its own XDG_DATA_HOME)";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot use the user data folder {folder}: {e.Message}";
            return null;
        }
    }

    public void Dispose() => m_File.Dispose();
}
