namespace Halcyra.Engine;

/// <summary>Work that completes over several frames; yield it from a task to wait for it.</summary>
public class AsyncOperation : IYieldInstruction
{
    public bool IsDone { get; protected internal set; }

    /// <summary>0 to 1.</summary>
    public float Progress { get; protected internal set; }

    /// <summary>Raised once, on the main thread, when the operation is done.</summary>
    public event Action<AsyncOperation>? Completed;

    protected internal void Complete()
    {
        if (IsDone) return;
        Progress = 1;
        IsDone = true;
        Completed?.Invoke(this);
    }

    public bool KeepWaiting(GameEngine engine) => !IsDone;
}
