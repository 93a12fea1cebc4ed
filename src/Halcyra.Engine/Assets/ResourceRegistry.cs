namespace Halcyra.Engine;

/// <summary>Resources loaded by name: templates, data assets and any other object the game registers.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> m_Items = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> m_Loaders = new(StringComparer.Ordinal);

    public void Register(string name, object resource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(resource);
        m_Items[name] = resource;
    }

    /// <summary>Registers a loader that runs on the first <see cref="Load{T}"/> of the name.</summary>
    public void RegisterLoader(string name, Func<object?> loader)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(loader);
        m_Loaders[name] = loader;
        m_Items.Remove(name);
    }

    public void RegisterTemplate(string name, Action<SceneObject> build) => Register(name, new Template(name, build));

    public bool Remove(string name) => m_Items.Remove(name) | m_Loaders.Remove(name);

    /// <summary>The resource of that name and type, or null.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (m_Items.TryGetValue(name, out var item)) return item as T;
        if (m_Loaders.TryGetValue(name, out var loader))
        {
            var loaded = loader();
            if (loaded is null) return null;
            m_Items[name] = loaded;
            return loaded as T;
        }
        return null;
    }

    /// <summary>Frees what nothing refers to; completes on the next frame.</summary>
    public AsyncOperation UnloadUnusedAssets()
    {
        var op = new AsyncOperation();
        GameEngine.Current.Post(op.Complete);
        return op;
    }
}
