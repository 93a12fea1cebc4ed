using System.Collections;
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Save;

namespace Halcyra.Game.Tests.Save;

/// <summary>A headless host with the framework's services, over the fallback add-on's files in the user folder.
/// Hosts given the same folders see the same saved files, like two runs of the game.</summary>
public sealed class GameSaveHost : IDisposable
{
    public GameSaveHost(AppFolders? folders = null)
    {
        Host = new HeadlessHost(folders: folders);
        FilmDecoding.Register(Host.Engine);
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

    public void Dispose() => Host.Dispose();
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
