using System.Collections;
using Halcyra.Core;
using Halcyra.Core.Internal;
using Halcyra.Engine;
using Halcyra.Logging;
using Halcyra.Save.Internal;

namespace Halcyra.Save;

/// <summary>The one entry point for storing and reading named text files on the cloud store and, where there is
/// one, the local store: names are checked, one platform operation runs at a time, and the platform and the
/// caller's callbacks are shielded from each other's exceptions.</summary>
public sealed partial class SaveSystem : MonoSingletonTemplateInit<SaveSystem>
{
    public delegate void GetFileListCallback(List<string> files);
    public delegate void LoadFromFileCallback(string? data);
    public delegate void SaveToFileCallback(bool success);
    public delegate void DeleteFileCallback();

    /// <summary>Receives the name an unreadable file was kept under, or null when it could not be moved.</summary>
    public delegate void SetAsideFileCallback(string? newFilename);

    /// <summary>Raised when a file that could not be read was moved aside: the file's name and the name it was
    /// kept under (null when it could not be moved). A reader that only saw no text learns why from it.</summary>
    public event Action<string, string?>? FileSetAside;

    private ISaveSystemPlatform m_CloudSavePlatform = null!;
    private ISaveSystemPlatform? m_LocalSavePlatform;

    // Authored settings kept with the template; the add-on settings carry what is read now.
    public bool m_SaveToPersistentData = true;
    public uint m_PlaystationSaveDataSizeMB = 3;
    public bool m_PS4UseOldSaveSystem;
    public bool m_UseGooglePlayCloudSave = true;
    public bool m_UseAppleGameKitCloudSave = true;
    public bool m_SwitchEnableLocalSaveSystem;

    private bool m_IsBusy;
    private int m_Waiting;

    public bool IsLocalSaveSupported => m_LocalSavePlatform is not null;

    /// <summary>A platform operation is in flight.</summary>
    public bool IsBusy => m_IsBusy;

    protected override void Awake()
    {
        m_CloudSavePlatform = CoreAddonRegistry.GetCloudSaveSystemImpl();
        m_LocalSavePlatform = CoreAddonRegistry.GetLocalSaveSystemImpl();
    }

    protected override IEnumerator InitializeOnce()
    {
        var platformManager = PlatformManager.Instance;
        if (platformManager is not null) yield return platformManager.Initialize();
        yield return Guarded("Initialize", m_CloudSavePlatform.Initialize);
        if (m_LocalSavePlatform is not null) yield return Guarded("Initialize", m_LocalSavePlatform.Initialize);
    }

    protected override void Update()
    {
        m_CloudSavePlatform.Update();
        m_LocalSavePlatform?.Update();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_Waiting > 0) this.LogWarning(m_Waiting + " save operation(s) were still waiting at shutdown and did not run");
        try
        {
            m_CloudSavePlatform.Shutdown();
            m_LocalSavePlatform?.Shutdown();
        }
        catch (Exception e)
        {
            LogInside("Shutdown", e);
        }
    }

    public IEnumerator GetFileList(GetFileListCallback callback)
    {
        this.LogMethod();
        yield return RunOwn(GetFileListInternal(m_CloudSavePlatform, callback));
    }

    public IEnumerator GetLocalFileList(GetFileListCallback callback)
    {
        this.LogMethod();
        if (m_LocalSavePlatform is null)
        {
            this.LogError("Local save system not supported.");
            Report("GetFileList", () => callback?.Invoke(new List<string>()));
            yield break;
        }
        yield return RunOwn(GetFileListInternal(m_LocalSavePlatform, callback));
    }

    public IEnumerator LoadFromFile(string filename, LoadFromFileCallback callback, string? encryptionKey = null)
    {
        this.LogMethod("filename: " + filename);
        yield return RunOwn(LoadFromFileInternal(m_CloudSavePlatform, filename, callback, encryptionKey));
    }

    public IEnumerator LoadFromLocalFile(string filename, LoadFromFileCallback callback, string? encryptionKey = null)
    {
        this.LogMethod("filename: " + filename);
        if (m_LocalSavePlatform is null)
        {
            this.LogError("Local save system not supported.");
            Report("LoadFromFile", () => callback?.Invoke(null));
            yield break;
        }
        yield return RunOwn(LoadFromFileInternal(m_LocalSavePlatform, filename, callback, encryptionKey));
    }

    /// <summary>Started: the save runs on the save system and finishes even if the caller's scene goes away.</summary>
    public void SaveToFile(string filename, string title, string data, string? encryptionKey, SaveToFileCallback? callback,
        uint? playStationMaxSizeMB = null)
    {
        this.LogMethod("filename: " + filename);
        if (!CheckTitle(title, callback)) return;
        StartTask(SaveToFileInternal(m_CloudSavePlatform, filename, title, data, encryptionKey, callback, playStationMaxSizeMB));
    }

    public void SaveToLocalFile(string filename, string data, string? encryptionKey, SaveToFileCallback? callback)
    {
        this.LogMethod("filename: " + filename);
        if (!CheckLocal(callback)) return;
        StartTask(SaveToFileInternal(m_LocalSavePlatform!, filename, "", data, encryptionKey, callback, null));
    }

    public IEnumerator SaveToFileAsync(string filename, string title, string data, SaveToFileCallback callback,
        string? encryptionKey = null, uint? playStationMaxSizeMB = null)
    {
        this.LogMethod("filename: " + filename);
        if (!CheckCallback(callback) || !CheckTitle(title, callback)) yield break;
        yield return RunOwn(SaveToFileInternal(m_CloudSavePlatform, filename, title, data, encryptionKey, callback, playStationMaxSizeMB));
    }

    public IEnumerator SaveToLocalFileAsync(string filename, string data, SaveToFileCallback callback, string? encryptionKey = null)
    {
        this.LogMethod("filename: " + filename);
        if (!CheckCallback(callback) || !CheckLocal(callback)) yield break;
        yield return RunOwn(SaveToFileInternal(m_LocalSavePlatform!, filename, "", data, encryptionKey, callback, null));
    }

    public void DeleteFile(string filename, DeleteFileCallback? callback)
    {
        this.LogMethod("filename: " + filename);
        StartTask(DeleteFileInternal(m_CloudSavePlatform, filename, callback));
    }

    public void DeleteLocalFile(string filename, DeleteFileCallback? callback)
    {
        this.LogMethod("filename: " + filename);
        if (!CheckLocal(callback)) return;
        StartTask(DeleteFileInternal(m_LocalSavePlatform!, filename, callback));
    }

    public IEnumerator DeleteFileAsync(string filename, DeleteFileCallback? callback)
    {
        this.LogMethod("filename: " + filename);
        yield return RunOwn(DeleteFileInternal(m_CloudSavePlatform, filename, callback));
    }

    public IEnumerator DeleteLocalFileAsync(string filename, DeleteFileCallback? callback)
    {
        this.LogMethod("filename: " + filename);
        if (!CheckLocal(callback)) yield break;
        yield return RunOwn(DeleteFileInternal(m_LocalSavePlatform!, filename, callback));
    }

    /// <summary>Moves a cloud-store file that its reader could not understand to a free name that says so
    /// ("StoryData-unreadable", then "-unreadable-2" and on), so the next save cannot replace it.</summary>
    public IEnumerator SetAsideFile(string filename, SetAsideFileCallback? callback)
    {
        this.LogMethod("filename: " + filename);
        yield return RunOwn(SetAsideFileInternal(m_CloudSavePlatform, filename, callback));
    }

    // Every operation runs as a task of the save system itself, so the busy flag is always cleared, even when
    // the caller's task is stopped while it waits.
    private TaskHandle RunOwn(IEnumerator routine) => StartTask(routine);

    private bool CheckCallback(Delegate? callback)
    {
        if (callback is not null) return true;
        this.LogError("Callback must not be null");
        return false;
    }

    private bool CheckTitle(string title, SaveToFileCallback? callback)
    {
        if (SaveFileName.IsValidTitle(title)) return true;
        this.LogError("Invalid title: " + title);
        Report("SaveToFile", () => callback?.Invoke(false));
        return false;
    }

    private bool CheckLocal(Delegate? callback)
    {
        if (m_LocalSavePlatform is not null) return true;
        this.LogError("Local save system not supported.");
        switch (callback)
        {
            case SaveToFileCallback save:
                Report("SaveToFile", () => save(false));
                break;
            case DeleteFileCallback delete:
                Report("DeleteFile", () => delete());
                break;
        }
        return false;
    }
}
