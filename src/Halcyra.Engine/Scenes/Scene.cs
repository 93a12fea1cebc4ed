/*
 * Keeps the ordered list of a scene's root objects, which the internal methods edit, and searches
 * it by component or by name.
 */
namespace Halcyra.Engine;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> m_Roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the registered scene list; -1 for the engine's own scenes.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }
    /// <summary>
    /// Exposes the live list, so a caller that removes roots while looping must copy it first, as
    /// SceneSystem.Activate does.
    /// </summary>
    public IReadOnlyList<SceneObject> RootObjects => m_Roots;

    internal void AddRoot(SceneObject o) => m_Roots.Add(o);
    internal void RemoveRoot(SceneObject o) => m_Roots.Remove(o);
    internal int IndexOfRoot(SceneObject o) => m_Roots.IndexOf(o);

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        // Loops over a copy, so a change to the roots during the search cannot invalidate the
        // enumeration.
        foreach (var root in m_Roots.ToArray())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// A destroyed root still in the list is passed over.
    /// </summary>
    public SceneObject? FindRoot(string name) => m_Roots.FirstOrDefault(r => r.Name == name && !r.IsDestroyed);

    public override string ToString() => Name;
}
