/*
 * Turns list, load, save, delete and set-aside requests into coroutines that call the platform and
 * hand the outcome to the caller's callback. A failed check ends a request without waiting for a
 * turn; otherwise Exclusive holds the busy flag while the body runs. A PlatformAnswer, shared by
 * the platform's callback and the code after CallPlatform, tells whether a result came, so that a
 * failure value can be reported when none did. Loading has a second stage: Decode flags bytes it
 * cannot read, and SetAsideCore tries to rename that file before the caller hears null.
 */
using System.Collections;
using System.Text;
using Halcyra.Logging;
using Halcyra.Save.Internal;

namespace Halcyra.Save;

// The four kinds of platform operation, each validated first and then run alone.
public sealed partial class SaveSystem
{
    /// <summary>
    /// Copies are numbered 1 to 99; once all those names are taken, nothing is moved and the
    /// set-aside counts as failed.
    /// </summary>
    private const int MAX_SET_ASIDE_COPIES = 99;

    /// <summary>
    /// Throws on invalid bytes, where Encoding.UTF8 would quietly put U+FFFD in their place; Decode
    /// needs the exception to notice a damaged file.
    /// </summary>
    private static readonly UTF8Encoding s_StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private IEnumerator GetFileListInternal(ISaveSystemPlatform platform, GetFileListCallback? callback)
    {
        if (!CheckCallback(callback)) yield break;
        if (!Initialized)
        {
            this.LogError("GetFileList called before Initialize");
            Report("GetFileList", () => callback!(new List<string>()));
            yield break;
        }
        var answer = new PlatformAnswer();
        // Body() only creates the iterator; its first statement runs after Exclusive has set the
        // busy flag.
        yield return Exclusive(Body());

        IEnumerator Body()
        {
            yield return CallPlatform("GetFileList", answer, () => platform.GetFileList(names =>
            {
                // Report keeps an exception from the caller's callback out of the platform's own
                // code; a null list reaches the caller as an empty one.
                if (answer.Give()) Report("GetFileList", () => callback!(names ?? new List<string>()));
            }));
            if (!answer.Given) Report("GetFileList", () => callback!(new List<string>()));
        }
    }

    private IEnumerator LoadFromFileInternal(ISaveSystemPlatform platform, string filename, LoadFromFileCallback? callback, string? key)
    {
        if (!CheckCallback(callback)) yield break;
        if (!Initialized)
        {
            this.LogError("LoadFromFile called before Initialize");
            Report("LoadFromFile", () => callback!(null));
            yield break;
        }
        if (!SaveFileName.IsValid(filename))
        {
            this.LogError("Invalid filename: " + filename);
            Report("LoadFromFile", () => callback!(null));
            yield break;
        }
        string? result = null;
        var unreadable = false;
        var answer = new PlatformAnswer();
        yield return Exclusive(Body());

        IEnumerator Body()
        {
            yield return CallPlatform("LoadFromFile", answer, () => platform.LoadFromFile(filename, bytes =>
            {
                // Only stores the outcome: the caller is told after the platform task has ended,
                // because an unreadable file has to be dealt with first and a lambda cannot yield.
                if (answer.Give()) result = Decode(filename, bytes, key, out unreadable);
            }));
            // Calls the core directly, since this body already holds the busy flag; going through
            // Exclusive again would wait forever for its own flag to clear.
            if (unreadable) yield return SetAsideCore(platform, filename, null);
            Report("LoadFromFile", () => callback!(result));
        }
    }

    private IEnumerator SaveToFileInternal(ISaveSystemPlatform platform, string filename, string title, string data, string? key,
        SaveToFileCallback? callback, uint? playStationMaxSizeMB)
    {
        // Unlike list and load, saving accepts a null callback, and the reply then does nothing.
        void Reply(bool success) => Report("SaveToFile", () => callback?.Invoke(success));
        if (!Initialized)
        {
            this.LogError("SaveToFile called before Initialize");
            Reply(false);
            yield break;
        }
        if (!SaveFileName.IsValid(filename))
        {
            this.LogError("Invalid filename: " + filename);
            Reply(false);
            yield break;
        }
        if (string.IsNullOrEmpty(data))
        {
            this.LogError("Data must be a non-empty string");
            Reply(false);
            yield break;
        }
        if (!string.IsNullOrEmpty(key)) data = SaveScrambler.Encrypt(data, key);
        var answer = new PlatformAnswer();
        yield return Exclusive(Body());

        IEnumerator Body()
        {
            var bytes = Encoding.UTF8.GetBytes(data);
            void Done(bool success)
            {
                if (answer.Give()) Reply(success);
            }
            // The size limit reaches only a platform with the PlayStation interface; any other
            // platform saves without being told of it.
            yield return CallPlatform("SaveToFile", answer, () => platform is ISaveSystemPlatformPlayStation playStation
                ? playStation.SaveToFilePlayStation(filename, title, bytes, Done, playStationMaxSizeMB)
                : platform.SaveToFile(filename, title, bytes, Done));
            if (!answer.Given) Reply(false);
        }
    }

    /// <summary>
    /// The callback carries no result, so after a refused or failed delete the caller gets the same
    /// call as after a good one; only the log differs.
    /// </summary>
    private IEnumerator DeleteFileInternal(ISaveSystemPlatform platform, string filename, DeleteFileCallback? callback)
    {
        void Reply() => Report("DeleteFile", () => callback?.Invoke());
        if (!Initialized)
        {
            this.LogError("DeleteFile called before Initialize");
            Reply();
            yield break;
        }
        if (!SaveFileName.IsValid(filename))
        {
            this.LogError("Invalid filename: " + filename);
            Reply();
            yield break;
        }
        var answer = new PlatformAnswer();
        yield return Exclusive(Body());

        IEnumerator Body()
        {
            yield return CallPlatform("DeleteFile", answer, () => platform.DeleteFile(filename, () =>
            {
                if (!answer.Give()) return;
                this.Log("DeleteFile succeeded");
                Reply();
            }));
            if (!answer.Given) Reply();
        }
    }

    private IEnumerator SetAsideFileInternal(ISaveSystemPlatform platform, string filename, SetAsideFileCallback? callback)
    {
        // Stays null when a check fails or the file is not moved, so the callback gets a name only
        // after a successful move.
        string? kept = null;
        if (!Initialized) this.LogError("SetAsideFile called before Initialize");
        else if (!SaveFileName.IsValid(filename)) this.LogError("Invalid filename: " + filename);
        else yield return Exclusive(SetAsideCore(platform, filename, name => kept = name));
        Report("SetAsideFile", () => callback?.Invoke(kept));
    }

    // Runs while the busy flag is held: finds a free name, then renames without replacing anything.
    private IEnumerator SetAsideCore(ISaveSystemPlatform platform, string filename, Action<string?>? done)
    {
        // Ignores case, so an existing "Slot-Unreadable" also rules out "slot-unreadable", which
        // some file systems treat as the same file.
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        // If the platform gives no list, the set stays empty and the first copy name is tried.
        yield return CallPlatform("GetFileList", null, () => platform.GetFileList(names => taken.UnionWith(names ?? new List<string>())));
        var candidate = Enumerable.Range(1, MAX_SET_ASIDE_COPIES).Select(n => SetAsideName(filename, n)).FirstOrDefault(n => !taken.Contains(n));
        var moved = false;
        if (candidate is not null) yield return CallPlatform("MoveFile", null, () => platform.MoveFile(filename, candidate, ok => moved = ok));
        if (moved) this.LogWarning("The unreadable file " + filename + " was kept as " + candidate);
        else this.LogError("The unreadable file " + filename + " could not be kept aside; the next save replaces it");
        done?.Invoke(moved ? candidate : null);
        // Raised for failed moves too, with null as the new name; during a load this comes before
        // the load callback.
        if (FileSetAside is { } setAside) Report("FileSetAside", () => setAside(filename, moved ? candidate : null));
    }

    /// <summary>
    /// Copy 1 of "slot" is "slot-unreadable" and copy 2 is "slot-unreadable-2". A long name loses
    /// its end, never the suffix, so the result stays within MAX_LENGTH.
    /// </summary>
    private static string SetAsideName(string filename, int copy)
    {
        var suffix = copy == 1 ? "-unreadable" : "-unreadable-" + copy;
        return filename[..Math.Min(filename.Length, SaveFileName.MAX_LENGTH - suffix.Length)] + suffix;
    }

    /// <summary>The stored text, or null. Bytes that are there but cannot be read as the text they should be are
    /// flagged, so the file is kept aside rather than replaced by the next save.</summary>
    private string? Decode(string filename, byte[]? bytes, string? key, out bool unreadable)
    {
        unreadable = false;
        // Null bytes mean there is nothing to keep, so the file is not flagged.
        if (bytes is null) return null;
        if (bytes.Length == 0)
        {
            // Nothing is lost by moving it, and the reader, given no text, would take it for a missing file.
            this.LogWarning("Empty save file: " + filename);
            unreadable = true;
            return null;
        }
        string text;
        try
        {
            text = s_StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            this.LogError("Save data is not UTF-8 text: " + filename);
            this.LogException(e);
            unreadable = true;
            return null;
        }
        // GetString keeps a leading byte order mark: EF BB BF 41 becomes U+FEFF followed by "A".
        // It is dropped before decryption, which would otherwise get it as part of the scrambled
        // text.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        if (string.IsNullOrEmpty(key)) return text;
        var plain = SaveScrambler.Decrypt(text, key);
        if (plain is null)
        {
            this.LogError("Save data decryption failed");
            unreadable = true;
        }
        return plain;
    }
}
