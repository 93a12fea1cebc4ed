/*
 * Keeps each save as one file in a single folder, named by the save's name plus the store's
 * suffix, and reports results through callbacks from resumable tasks. A name passes CheckName
 * before GetFullPath turns it into a path. Saving and loading hand the disk work to the engine's
 * file runner and yield until its task completes, while listing, deleting and renaming finish
 * within one step. The running write is kept in a field so that Shutdown can wait for it. I/O and
 * access errors are logged and reach the caller only as false, null or a shorter list.
 */
using System.Collections;
using Halcyra.Engine;
using Halcyra.Logging;

namespace Halcyra.Save.Internal;

/// <summary>A store of files in one folder, told apart from other stores in the folder by a fixed suffix. Writes
/// are atomic and durable: a kill at any instant leaves the old file or the new one, whole.</summary>
public abstract class SavePlatformCommon : ISaveSystemPlatform
{
    /// <summary>How long shutting down waits for a write already under way.</summary>
    public static readonly TimeSpan SHUTDOWN_WAIT = TimeSpan.FromSeconds(5);

    private readonly string m_RootFolder;
    private readonly string m_Extension;
    /// <summary>
    /// The newest write started. It is not cleared on completion, so readers must check
    /// IsCompleted.
    /// </summary>
    private Task? m_Writing;

    protected SavePlatformCommon(string rootFolder, string extension)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootFolder);
        ArgumentException.ThrowIfNullOrEmpty(extension);
        // SplitFilename returns suffixes with their leading dot, so a suffix given as "txt" would
        // never equal the ".txt" it finds and the store would list nothing.
        if (!extension.StartsWith('.')) throw new ArgumentException("The suffix must begin with a dot", nameof(extension));
        m_RootFolder = rootFolder;
        m_Extension = extension;
    }

    public string RootFolder => m_RootFolder;

    public string Extension => m_Extension;

    /// <summary>Clears away what writes killed mid-way left behind; the files themselves are always whole.</summary>
    public IEnumerator Initialize()
    {
        try
        {
            // The filter accepts only valid names with this store's exact suffix, which spares the
            // files of another store sharing the folder.
            var removed = AtomicFile.RemoveLeftovers(m_RootFolder, BelongsHere);
            if (removed > 0) this.Log("Removed " + removed + " unfinished temporary file(s)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed clean-up does not stop initialisation; saves and loads do not depend on it.
            this.LogWarning("Could not clear unfinished temporary files: " + e.Message);
        }
        yield break;
    }

    public void Update() { }

    /// <summary>Lets a write under way finish, so the record saved just before quitting is not lost.</summary>
    public void Shutdown()
    {
        var writing = m_Writing;
        if (writing is null || writing.IsCompleted) return;
        // Blocks the calling thread until the write or the delay ends. WhenAny does not rethrow,
        // so a write that failed also counts as finished here; SaveToFile reports that failure.
        var finished = Task.WhenAny(writing, Task.Delay(SHUTDOWN_WAIT)).GetAwaiter().GetResult() == writing;
        if (!finished) this.LogError("A save was still being written at shutdown");
    }

    public IEnumerator GetFileList(Action<List<string>> callback)
    {
        this.LogMethod();
        var names = new List<string>();
        try
        {
            // A folder not created yet gives an empty list, not an error.
            if (Directory.Exists(m_RootFolder))
                foreach (var path in Directory.EnumerateFiles(m_RootFolder))
                {
                    SplitFilename(Path.GetFileName(path), out var name, out var extension);
                    // The whole suffix must match: a ".txt" store leaves out
                    // "StoryData.local.txt", whose suffix is ".local.txt".
                    if (extension == m_Extension) names.Add(name);
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            this.LogError("GetFileList failed");
            this.LogException(e);
        }
        // After an error the list holds the names gathered before it.
        callback(names);
        yield break;
    }

    /// <summary>
    /// The title is not stored; the file holds the data bytes alone.
    /// </summary>
    public IEnumerator SaveToFile(string filename, string title, byte[] data, Action<bool> callback)
    {
        this.LogMethod("filename: " + filename);
        if (!CheckName(filename))
        {
            callback(false);
            yield break;
        }
        var path = GetFullPath(filename);
        var write = m_Writing = GameEngine.Current.Files.Run(() =>
        {
            AtomicFile.Write(path, data);
            return true;
        });
        while (!write.IsCompleted) yield return null;
        // Reading Exception, unlike awaiting the result, does not throw, so the task goes on to
        // its callback. The real error is wrapped in an AggregateException, hence InnerException.
        if (write.Exception is { } failure)
        {
            this.LogError("SaveToFile failed");
            this.LogException(failure.InnerException ?? failure);
            callback(false);
            yield break;
        }
        callback(true);
    }

    public IEnumerator LoadFromFile(string filename, Action<byte[]?> callback)
    {
        this.LogMethod("filename: " + filename);
        if (!CheckName(filename))
        {
            callback(null);
            yield break;
        }
        var path = GetFullPath(filename);
        // A file not written yet is what every first start finds: not a warning.
        if (!File.Exists(path))
        {
            this.Log("File not found: " + path);
            callback(null);
            yield break;
        }
        var read = GameEngine.Current.Files.Run(() => File.ReadAllBytes(path));
        while (!read.IsCompleted) yield return null;
        switch (read.Exception?.InnerException)
        {
            case null:
                // The task has already completed, so this returns without blocking.
                callback(read.GetAwaiter().GetResult());
                break;
            // The file can vanish between the existence check and the read; that is treated like a
            // file never written.
            case FileNotFoundException or DirectoryNotFoundException:
                this.Log("File not found: " + path);
                callback(null);
                break;
            case var failure:
                this.LogError("LoadFromFile failed");
                this.LogException(failure);
                callback(null);
                break;
        }
    }

    public IEnumerator DeleteFile(string filename, Action callback)
    {
        this.LogMethod("filename: " + filename);
        if (CheckName(filename))
        {
            try
            {
                // File.Delete accepts a missing file but throws for a missing folder. That
                // exception is an IOException too, so its own catch has to come first.
                File.Delete(GetFullPath(filename));
            }
            catch (DirectoryNotFoundException)
            {
                // No folder, no file: nothing to delete.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                this.LogError("DeleteFile failed");
                this.LogException(e);
            }
        }
        // Runs after a rejected name or a failed delete as well; the caller is not told which.
        callback();
        yield break;
    }

    /// <summary>A rename in the folder: exact bytes, never over another file, durable once it reports true.</summary>
    public IEnumerator MoveFile(string filename, string newFilename, Action<bool> callback)
    {
        this.LogMethod("filename: " + filename + ", new filename: " + newFilename);
        var moved = false;
        if (CheckName(filename) && CheckName(newFilename))
        {
            try
            {
                // Throws an IOException when the target exists, which ends as false with both
                // files untouched.
                File.Move(GetFullPath(filename), GetFullPath(newFilename), overwrite: false);
                AtomicFile.SyncDirectory(m_RootFolder);
                // Set last, so a failed directory sync reports false although the file may already
                // bear its new name.
                moved = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                this.LogError("MoveFile failed");
                this.LogException(e);
            }
        }
        callback(moved);
        yield break;
    }

    private bool CheckName(string filename)
    {
        if (SaveFileName.IsValid(filename)) return true;
        this.LogError("Invalid filename: " + filename);
        return false;
    }

    private bool BelongsHere(string fileName)
    {
        SplitFilename(fileName, out var name, out var extension);
        return extension == m_Extension && SaveFileName.IsValid(name);
    }

    /// <summary>
    /// Expects a checked name: Path.Combine would drop the root folder for a rooted one such as
    /// "/x".
    /// </summary>
    private string GetFullPath(string filename) => Path.Combine(m_RootFolder, filename + m_Extension);

    /// <summary>Splits at the first dot: "StoryData.local.txt" is "StoryData" and ".local.txt".</summary>
    private static void SplitFilename(string filenameWithExtension, out string filename, out string extension)
    {
        // Valid names contain no dot, so the first dot starts the suffix. Without a dot the suffix
        // is empty and matches no store, since the constructor refuses an empty one.
        var dot = filenameWithExtension.IndexOf('.', StringComparison.Ordinal);
        filename = dot < 0 ? filenameWithExtension : filenameWithExtension[..dot];
        extension = dot < 0 ? "" : filenameWithExtension[dot..];
    }
}
