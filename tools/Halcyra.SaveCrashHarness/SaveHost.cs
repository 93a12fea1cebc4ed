using System.Collections;
using System.Diagnostics;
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

    public void Run(IEnumerator routine)
    {
        var handle = m_Runner.StartTask(routine);
        StepUntil(() => handle.IsDone);
    }

    /// <summary>Steps frames as fast as they go until nothing is being saved.</summary>
    public void Settle() => StepUntil(() => !SaveSystem.Instance!.IsBusy);

    private void StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 30) throw new TimeoutException("The save services did not finish in time");
            Host.Step();
        }
    }

    public void Dispose() => Host.Dispose();

    private sealed class Runner : Component;
}
