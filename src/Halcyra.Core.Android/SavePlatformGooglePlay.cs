/*
 * Runs list, save, load and delete as coroutines against either the service's saved games or local
 * files. A null m_Client means files, so Initialize has to run before the cloud is used at all.
 * Each cloud request reports through a callback that sets a local done flag, and the coroutine
 * yields until it sees that flag, so the caller's own callback runs only after the request has
 * answered. Save, load and delete first go through Open, which hands over metadata only when it
 * succeeds.
 */
using System.Collections;
using System.Globalization;
using Halcyra.Engine.Services.Online;
using Halcyra.Logging;
using Halcyra.Save.Internal;

namespace Halcyra.Core.Android;

/// <summary>Saves as the player's saved games on the service, one saved game per file named after it with the
/// save's title as its description. Nobody signed in at start: everything goes to the ".txt" files instead, and a
/// signed-in load that finds nothing in the cloud falls back to that file.</summary>
public sealed class SavePlatformGooglePlay : ISaveSystemPlatform
{
    /// <summary>
    /// Equal to CoreAddonGooglePlay.CLOUD_EXTENSION, so files written while the cloud save setting
    /// is off are the ones found here. Changing only one of the two would cut that link.
    /// </summary>
    public const string LOCAL_EXTENSION = ".txt";

    private readonly GamesServicesClient m_Service;
    private SavedGamesClient? m_Client;
    private ISaveSystemPlatform? m_LocalSavePlatform;

    public SavePlatformGooglePlay(GamesServicesClient service) => m_Service = service ?? throw new ArgumentNullException(nameof(service));

    /// <summary>The choice between service and file is made here, once, from the sign-in state.</summary>
    public IEnumerator Initialize()
    {
        // The sign-in in PlatformGooglePlay.Initialize must have been answered by now: a later
        // success leaves m_Client null and the saves in files.
        if (m_Service.IsAuthenticated) m_Client = m_Service.SavedGames;
        // Needed even when signed in, because LoadFromFile falls back to it.
        m_LocalSavePlatform = new SavePlatformPersistentData(LOCAL_EXTENSION);
        yield return m_LocalSavePlatform.Initialize();
    }

    public void Shutdown() { }

    public void Update() { }

    /// <summary>
    /// Covers a call that comes before Initialize, which then puts its own instance in place of
    /// this one.
    /// </summary>
    private ISaveSystemPlatform Local => m_LocalSavePlatform ??= new SavePlatformPersistentData(LOCAL_EXTENSION);

    public IEnumerator GetFileList(Action<List<string>> callback)
    {
        this.LogMethod();
        if (m_Client is null)
        {
            yield return Local.GetFileList(callback);
            yield break;
        }
        yield return GetFileListFromCloud(m_Client, callback);
    }

    public IEnumerator SaveToFile(string filename, string title, byte[] data, Action<bool> callback)
    {
        this.LogMethod("filename: " + filename);
        if (m_Client is null)
        {
            yield return Local.SaveToFile(filename, title, data, callback);
            yield break;
        }
        yield return SaveFileToCloud(m_Client, filename, title, data, callback);
    }

    public IEnumerator LoadFromFile(string filename, Action<byte[]?> callback)
    {
        this.LogMethod("filename: " + filename);
        byte[]? bytes = null;
        if (m_Client is not null) yield return LoadFileFromCloud(m_Client, filename, b => bytes = b);
        // Reached with null when nobody is signed in, when the open failed or when the read
        // failed, and with length 0 when the saved game holds no data. The nested coroutine must
        // have finished before this test, since it fills bytes.
        if (bytes is null || bytes.Length == 0) yield return Local.LoadFromFile(filename, b => bytes = b);
        callback(bytes);
    }

    public IEnumerator DeleteFile(string filename, Action callback)
    {
        this.LogMethod("filename: " + filename);
        if (m_Client is null)
        {
            yield return Local.DeleteFile(filename, callback);
            yield break;
        }
        yield return DeleteFileFromCloud(m_Client, filename, callback);
    }

    private IEnumerator GetFileListFromCloud(SavedGamesClient client, Action<List<string>> callback)
    {
        var done = false;
        var names = new List<string>();
        client.FetchAllSavedGames(DataSource.ReadCacheOrNetwork, (status, games) =>
        {
            // On failure names stays the empty list, so the caller still gets its callback.
            if (status == SavedGameRequestStatus.Success) names = games.Select(g => g.Name).ToList();
            else this.LogErrorAsException(Format("FetchAllSavedGames failed: {0}", status));
            // Set last, so that names is ready when the waiting loop ends.
            done = true;
        });
        while (!done) yield return null;
        callback(names);
    }

    private IEnumerator SaveFileToCloud(SavedGamesClient client, string filename, string title, byte[] data, Action<bool> callback)
    {
        SavedGameMetadata? opened = null;
        yield return Open(client, filename, m => opened = m);
        if (opened is null)
        {
            // A failed open counts as a failed save; nothing is written to the local file instead.
            callback(false);
            yield break;
        }
        var done = false;
        var success = false;
        client.CommitUpdate(opened, title, data, (status, _) =>
        {
            this.Log(Format("CommitUpdate result: {0}", status));
            success = status == SavedGameRequestStatus.Success;
            if (!success) this.LogErrorAsException(Format("CommitUpdate failed: {0}", status));
            done = true;
        });
        while (!done) yield return null;
        callback(success);
    }

    private IEnumerator LoadFileFromCloud(SavedGamesClient client, string filename, Action<byte[]?> result)
    {
        SavedGameMetadata? opened = null;
        yield return Open(client, filename, m => opened = m);
        // Ends without calling result, which leaves the caller's bytes null and so leads to the
        // file.
        if (opened is null) yield break;
        var done = false;
        client.ReadBinaryData(opened, (status, bytes) =>
        {
            this.Log(Format("ReadBinaryData result: {0}", status));
            if (status == SavedGameRequestStatus.Success) result(bytes);
            else this.LogErrorAsException(Format("ReadBinaryData failed: {0}", status));
            done = true;
        });
        while (!done) yield return null;
    }

    private IEnumerator DeleteFileFromCloud(SavedGamesClient client, string filename, Action callback)
    {
        SavedGameMetadata? opened = null;
        // A failed open only means there is nothing to delete, so it is not logged as an error and
        // the callback still runs.
        yield return Open(client, filename, m => opened = m, logFailure: false);
        if (opened is not null)
        {
            this.Log("Deleting file: " + filename);
            client.Delete(opened);
        }
        callback();
    }

    /// <summary>
    /// Calls opened at most once, before the coroutine ends; callers recognise failure by their
    /// variable still being null.
    /// </summary>
    private IEnumerator Open(SavedGamesClient client, string filename, Action<SavedGameMetadata> opened, bool logFailure = true)
    {
        var done = false;
        client.OpenWithAutomaticConflictResolution(filename, DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLastKnownGood, (status, metadata) =>
        {
            this.Log(Format("OpenWithAutomaticConflictResolution result: {0}", status));
            // Success with null metadata also counts as failure, and is then logged as "failed:
            // Success".
            if (status == SavedGameRequestStatus.Success && metadata is not null) opened(metadata);
            else if (logFailure) this.LogErrorAsException(Format("OpenWithAutomaticConflictResolution failed: {0}", status));
            done = true;
        });
        while (!done) yield return null;
    }

    private static string Format(string format, SavedGameRequestStatus status) => string.Format(CultureInfo.InvariantCulture, format, status);
}
