using System.Collections;
using Halcyra.Engine;
using Halcyra.Game;
using Halcyra.Save;

namespace Halcyra.SaveCrashHarness;

/// <summary>The game's save services on a headless host whose user data lives in a given folder.</summary>
internal sealed class SaveHost : IDisposable
{
    private readonly Runner m_Runner;

    public SaveHost(string dataFolder)
    {
        var content = AppFolders.FindContent(AppContext.BaseDirectory) ?? Path.Combine(dataFolder, "content");
        var folders = new AppFolders(dataFolder, Path.Combine(dataFolder, "config"), content, Path.Combine(content, "build"));
        Host = new HeadlessHost(folders: folders);
        AuthoredContent.Register(Host.Engine, typeof(SaveSystem).Assembly);
        m_Runner = new SceneObject("Runner").AddComponent<Runner>();
        Saves = SaveManager.Instance ?? throw new InvalidOperationException("The save manager could not be made");
    }

    public HeadlessHost Host { get; }

    public SaveManager Saves { get; }

    public IReadOnlyList<LogEntry> Log => Host.Engine.Log.Entries;

    /// <summary>The front end's start: the save system, then both records.</summary>
    public void LoadAll()
    {
        Run(Saves.WaitForInit());
        Run(Saves.LoadOptionsData());
        Run(Saves.LoadStoryData());
    }

    public void Run(IEnumerator routine) => Host.RunToEnd(m_Runner, routine, LIMIT);

    /// <summary>Steps frames as fast as they go until nothing is being saved.</summary>
    public void Settle() => Host.StepUntil(() => !SaveSystem.Instance!.IsBusy, LIMIT);

    private static readonly TimeSpan LIMIT = TimeSpan.FromSeconds(30);

    public void Dispose() => Host.Dispose();

    private sealed class Runner : Component;
}
