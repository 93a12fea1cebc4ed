using System.Collections;
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Achievements.Internal;
using Halcyra.Core;
using Halcyra.Core.Internal;
using Halcyra.Save;
using Halcyra.Save.Internal;

namespace Halcyra.Game.Tests.Save;

/// <summary>A headless host with the framework's services, over the fallback add-on's files in the user folder.
/// Hosts given the same folders see the same saved files, like two runs of the game.</summary>
public sealed class GameSaveHost : IDisposable
{
    /// <param name="addon">An add-on to register in an emptied slot (emptied again at the end).</param>
    public GameSaveHost(AppFolders? folders = null, ICoreAddon? addon = null)
    {
        Host = new HeadlessHost(folders: folders);
        FilmDecoding.Register(Host.Engine);
        if (addon is not null)
        {
            CoreAddonRegistry.ResetForTests();
            CoreAddonRegistry.Register(addon);
            m_OwnsAddon = true;
        }
        Folders = Host.Engine.Folders;
        AuthoredContent.Register(Host.Engine, typeof(SaveSystem).Assembly);
        Runner = new SceneObject("Runner").AddComponent<Runner>();
        Saves = SaveManager.Instance!;
    }

    public AppFolders Folders { get; }
    public HeadlessHost Host { get; }
    public SaveManager Saves { get; }
    public Runner Runner { get; }
    public IEnumerable<string> Messages => Host.Engine.Log.Messages;

    public string PathOf(string file) => Path.Combine(Folders.PersistentDataPath, file);

    public void WriteFile(string file, string text)
    {
        Directory.CreateDirectory(Folders.PersistentDataPath);
        File.WriteAllText(PathOf(file), text);
    }

    /// <summary>The front end's start: the save system, then both records.</summary>
    public void LoadAll()
    {
        Run(Saves.WaitForInit());
        Run(Saves.LoadOptionsData());
        Run(Saves.LoadStoryData());
    }

    /// <summary>Runs a task to its end; file work happens on worker threads, hence a time bound.</summary>
    public void Run(IEnumerator routine) => Host.RunToEnd(Runner, routine, TimeSpan.FromSeconds(10));

    /// <summary>Steps until the save system has nothing in flight.</summary>
    public void Settle() => StepUntil(() => !SaveSystem.Instance!.IsBusy);

    public void StepUntil(Func<bool> condition) => Host.StepUntil(condition, TimeSpan.FromSeconds(10));

    private readonly bool m_OwnsAddon;

    public void Dispose()
    {
        Host.Dispose();
        if (m_OwnsAddon) CoreAddonRegistry.ResetForTests();
    }
}

/// <summary>The save files of the user folder, with every call the save system makes to them recorded.</summary>
public sealed class RecordingSavePlatform : ISaveSystemPlatform
{
    private SavePlatformPersistentData? m_Store;

    // Made on first use: the folder is the running engine's.
    private SavePlatformPersistentData m_Files => m_Store ??= new(CoreAddonDummy.CLOUD_EXTENSION);

    public List<string> Calls { get; } = new();

    public IEnumerator Initialize() => m_Files.Initialize();

    public void Update() => m_Files.Update();

    public IEnumerator GetFileList(Action<List<string>> callback)
    {
        Calls.Add("GetFileList");
        return m_Files.GetFileList(callback);
    }

    public IEnumerator SaveToFile(string filename, string title, byte[] data, Action<bool> callback)
    {
        Calls.Add("SaveToFile " + filename);
        return m_Files.SaveToFile(filename, title, data, callback);
    }

    public IEnumerator LoadFromFile(string filename, Action<byte[]?> callback)
    {
        Calls.Add("LoadFromFile " + filename);
        return m_Files.LoadFromFile(filename, callback);
    }

    public IEnumerator DeleteFile(string filename, Action callback)
    {
        Calls.Add("DeleteFile " + filename);
        return m_Files.DeleteFile(filename, callback);
    }
}

/// <summary>The fallback add-on with a given cloud store.</summary>
public sealed class RecordingAddon(ISaveSystemPlatform cloud) : ICoreAddon
{
    private readonly CoreAddonDummy m_Fallback = new();

    public IPlatform GetPlatformImplementation() => m_Fallback.GetPlatformImplementation();

    public ISaveSystemPlatform GetCloudSavePlatform() => cloud;

    public ISaveSystemPlatform? GetLocalSavePlatform() => m_Fallback.GetLocalSavePlatform();

    public IAchievementPlatform GetAchievementPlatform() => m_Fallback.GetAchievementPlatform();
}

/// <summary>User folders that outlive one host, for the next run of the game to find.</summary>
public sealed class TemporaryFolders : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "halcyra-saves-" + Guid.NewGuid().ToString("N")[..8]);

    public TemporaryFolders() => Folders = AppFolders.ForTemporaryUser(m_Root);

    public AppFolders Folders { get; }

    public void Dispose()
    {
        try { Directory.Delete(m_Root, true); }
        catch (IOException) { }
    }
}

/// <summary>Hosts the tests' tasks.</summary>
public sealed class Runner : Component;
