using System.Collections;
using Halcyra.Core.Internal;
using Halcyra.Engine;

namespace Halcyra.Core.Tests.Platform;

/// <summary>A headless host with the framework's templates registered and the add-on slot emptied, plus a
/// component to run tasks on.</summary>
public sealed class ServiceHost : IDisposable
{
    public ServiceHost(ICoreAddon? addon = null, AppFolders? folders = null)
    {
        Host = new HeadlessHost(folders: folders);
        CoreAddonRegistry.ResetForTests();
        if (addon is not null) CoreAddonRegistry.Register(addon);
        AuthoredContent.Register(Host.Engine, typeof(PlatformManager).Assembly);
        Runner = new SceneObject("Runner").AddComponent<TaskRunnerComponent>();
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public TaskRunnerComponent Runner { get; }

    public IEnumerable<string> Messages => Engine.Log.Messages;

    public IReadOnlyList<LogEntry> Entries => Engine.Log.Entries;

    /// <summary>Runs a task to its end. Work on real worker threads (file I/O) finishes in wall-clock time, so the
    /// bound is a time limit rather than a frame count.</summary>
    public void Run(IEnumerator routine) => Host.RunToEnd(Runner, routine, Limit);

    public void StepUntil(Func<bool> condition) => Host.StepUntil(condition, Limit);

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public void Dispose()
    {
        Host.Dispose();
        CoreAddonRegistry.ResetForTests();
    }
}

/// <summary>Hosts the tests' tasks.</summary>
public sealed class TaskRunnerComponent : Component;
