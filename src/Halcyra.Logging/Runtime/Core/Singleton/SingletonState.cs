using Halcyra.Engine;

namespace Halcyra.Core;

/// <summary>The state of one singleton type, kept by the running code's engine: engines side by side (and hosts
/// made one after another) each have their own instance, and share nothing.</summary>
internal sealed class SingletonState<T> where T : class
{
    private readonly object m_Key = new();

    // Outside any engine nothing can be made, but the flags still read and write somewhere.
    private readonly Slot m_Detached = new();

    private Slot Current => GameEngine.CurrentOrNull is { } engine ? engine.GetState(m_Key, static () => new Slot()) : m_Detached;

    public bool RecursionCheck
    {
        get => Current.RecursionCheck;
        set => Current.RecursionCheck = value;
    }

    public T? Instance
    {
        get => Current.Instance;
        set => Current.Instance = value;
    }

    /// <summary>Also true for a type that never had an instance once the application has begun quitting.</summary>
    public bool IsQuitting
    {
        get => Current.IsQuitting || GameEngine.CurrentOrNull?.App.IsQuitting == true;
        set => Current.IsQuitting = value;
    }

    private sealed class Slot
    {
        public bool RecursionCheck;
        public T? Instance;
        public bool IsQuitting;
    }
}
