/*
 * Looks up a component on a scene object and adds one only when the look-up gives null.
 */
using Halcyra.Engine;

namespace Halcyra.Core;

/// <summary>Component look-ups on scene objects.</summary>
public static class SceneObjectExtensions
{
    public static T GetOrAddComponent<T>(this SceneObject obj) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }

    /// <summary>
    /// The class constraint also admits interfaces, unlike that of GetOrAddComponent.
    /// </summary>
    public static bool HasComponent<T>(this SceneObject obj) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<T>() is not null;
    }
}
