using System.Collections.Concurrent;

namespace Halcyra.Engine;

/// <summary>What the code that drives an engine shares: its current engine and the values the game reads through
/// static names (a flag, a default location, the add-on in use). The context follows the code's flow of execution
/// (the thread that steps the engine, and the tasks and threads that code starts), so engines driven side by side in
/// one process never see each other's. Values set before a host starts belong to the next engine started in the
/// same flow, and they outlive an engine's restart there, as static fields did.</summary>
public sealed class EngineContext
{
    private static readonly AsyncLocal<EngineContext?> s_Ambient = new();

    private readonly ConcurrentDictionary<object, object?> m_Values = new();

    private EngineContext() { }

    /// <summary>The context of the running code; null while nothing in its flow made an engine or set a value.</summary>
    public static EngineContext? Ambient => s_Ambient.Value;

    /// <summary>The engine this context's code drives, or null between engines.</summary>
    public GameEngine? Engine { get; internal set; }

    internal static EngineContext GetOrCreate() => s_Ambient.Value ??= new EngineContext();

    /// <summary>Makes this the context of the running code (a host stepped from a flow other than the one that made it).</summary>
    internal void Enter()
    {
        if (!ReferenceEquals(s_Ambient.Value, this)) s_Ambient.Value = this;
    }

    internal bool TryGet(object key, out object? value) => m_Values.TryGetValue(key, out value);

    internal void Set(object key, object? value) => m_Values[key] = value;
}
