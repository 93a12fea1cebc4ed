using System.Collections;

namespace Halcyra.Engine;

/// <summary>A running resumable task. Yield it from another task to wait for its end.</summary>
public sealed class TaskHandle : IYieldInstruction
{
    internal static readonly TaskHandle Finished = new(null, null) { IsDone = true };

    internal readonly Stack<IEnumerator> Stack = new();
    internal IYieldInstruction? Waiting;
    internal bool WaitingForEndOfFrame;

    internal TaskHandle(Component? host, IEnumerator? routine)
    {
        Host = host;
        if (routine is not null) Stack.Push(routine);
    }

    public Component? Host { get; }

    /// <summary>True once the task has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the task was stopped before its end.</summary>
    public bool WasStopped { get; internal set; }

    public bool KeepWaiting(GameEngine engine) => !IsDone;
}
