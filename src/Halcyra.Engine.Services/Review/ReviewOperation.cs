namespace Halcyra.Engine.Services;

/// <summary>A review step that completes later; a task waits on it by yielding it.</summary>
public sealed class ReviewOperation<T> : IYieldInstruction
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }
    public T? Result { get; private set; }

    internal void Complete(ReviewErrorCode error, T? result)
    {
        Error = error;
        Result = result;
        IsDone = true;
    }

    public bool KeepWaiting(GameEngine engine) => !IsDone;
}

/// <summary>What a granted review request hands to the launch.</summary>
public sealed record ReviewInfo(string RequestId);
