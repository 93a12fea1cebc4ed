using System.Collections;

namespace Halcyra.Save.Internal;

/// <summary>A storage back end of the save system: named byte arrays, results through callbacks. Every operation
/// calls its callback once, on the main thread, before its task ends.</summary>
public interface ISaveSystemPlatform
{
    IEnumerator Initialize();

    void Shutdown() { }

    void Update();

    /// <summary>The names of the stored files, without suffix.</summary>
    IEnumerator GetFileList(Action<List<string>> callback);

    IEnumerator SaveToFile(string filename, string title, byte[] data, Action<bool> callback);

    /// <summary>The stored bytes, or null when the file does not exist or cannot be read.</summary>
    IEnumerator LoadFromFile(string filename, Action<byte[]?> callback);

    IEnumerator DeleteFile(string filename, Action callback);

    /// <summary>Renames a stored file without ever replacing another; false when the target exists or the move
    /// failed. The default copies through the other operations (load, save, then delete the original).</summary>
    IEnumerator MoveFile(string filename, string newFilename, Action<bool> callback)
    {
        var taken = false;
        yield return GetFileList(names => taken = names.Contains(newFilename, StringComparer.Ordinal));
        if (taken)
        {
            callback(false);
            yield break;
        }
        byte[]? bytes = null;
        yield return LoadFromFile(filename, b => bytes = b);
        if (bytes is null)
        {
            callback(false);
            yield break;
        }
        var saved = false;
        yield return SaveToFile(newFilename, newFilename, bytes, ok => saved = ok);
        if (saved) yield return DeleteFile(filename, () => { });
        callback(saved);
    }
}
