namespace Halcyra.Engine;

/// <summary>Base of everything the engine manages: scene objects and components. Destroyed objects stay
/// reachable from C# references, so check <see cref="IsAlive"/> (or <see cref="Exists"/>) before use.</summary>
public abstract class EngineObject
{
    private string m_Name = "";

    public string Name
    {
        get => m_Name;
        set => m_Name = value ?? "";
    }

    /// <summary>True once destruction has completed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a <see cref="Destroy(EngineObject?)"/> call and the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool IsAlive => !IsDestroyed;

    public static bool Exists(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys a scene object (with its children and components) or one component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending) return;
        GameEngine.Current.Destroy(obj);
    }

    /// <summary>Destroys at once. Only for shutdown and tests; game code uses <see cref="Destroy(EngineObject?)"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        GameEngine.Current.DestroyNow(obj);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
