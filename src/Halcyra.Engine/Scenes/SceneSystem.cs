namespace Halcyra.Engine;

/// <summary>Named scenes built by code, loaded one at a time (replacing the open scenes) or additively.
/// Loads happen at the end of a frame; an asynchronous load spreads over a few frames and reports progress.</summary>
public sealed class SceneSystem
{
    /// <summary>How many frames an asynchronous load takes to reach 0.9.</summary>
    public const int ASYNC_LOAD_FRAMES = 3;

    private readonly GameEngine m_Engine;
    private readonly List<(string Name, Action<Scene> Build)> m_Build = new();
    private readonly List<Scene> m_Loaded = new();
    private readonly List<SceneLoadOperation> m_Pending = new();

    internal SceneSystem(GameEngine engine)
    {
        m_Engine = engine;
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        ActiveScene = new Scene("Untitled", -1) { IsLoaded = true };
        m_Loaded.Add(ActiveScene);
    }

    /// <summary>The engine's scene for objects that survive scene changes.</summary>
    public Scene Persistent { get; }

    public Scene ActiveScene { get; private set; }

    public IEnumerable<Scene> LoadedScenes => m_Loaded.Append(Persistent);

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    public IReadOnlyList<string> BuildSceneNames => m_Build.Select(b => b.Name).ToArray();

    /// <summary>Adds a scene to the build; its builder creates the scene's objects when it loads.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        var i = m_Build.FindIndex(b => b.Name == name);
        if (i >= 0) m_Build[i] = (name, build);
        else m_Build.Add((name, build));
    }

    public bool Exists(string name) => m_Build.Any(b => b.Name == name);

    /// <summary>Loads at the end of this frame, replacing the open scenes.</summary>
    public void LoadScene(string name)
    {
        if (!Exists(name))
        {
            m_Engine.Log.Log(LogType.Error, $"Scene '{name}' couldn't be loaded because it has not been added to the build");
            return;
        }
        m_Pending.Add(new SceneLoadOperation(name) { FramesLoading = ASYNC_LOAD_FRAMES });
    }

    /// <summary>Starts an asynchronous load; null (and an error line) when the scene is not in the build.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!Exists(name))
        {
            m_Engine.Log.Log(LogType.Error, $"Scene '{name}' couldn't be loaded because it has not been added to the build");
            return null;
        }
        var op = new SceneLoadOperation(name);
        m_Pending.Add(op);
        return op;
    }

    internal void MakePersistent(SceneObject root)
    {
        if (root.Scene == Persistent) return;
        root.MoveRootToScene(Persistent);
    }

    /// <summary>Advances pending loads; called at the end of every frame.</summary>
    internal void ProcessLoads()
    {
        if (m_Pending.Count == 0) return;
        var op = m_Pending[0];
        if (op.FramesLoading < ASYNC_LOAD_FRAMES)
        {
            op.FramesLoading++;
            // Exactly 0.9 when ready, as callers compare against it.
            op.Progress = op.FramesLoading == ASYNC_LOAD_FRAMES ? 0.9f : 0.9f * op.FramesLoading / ASYNC_LOAD_FRAMES;
            return;
        }
        if (!op.AllowSceneActivation) return;
        m_Pending.RemoveAt(0);
        Activate(op);
    }

    private void Activate(SceneLoadOperation op)
    {
        var (name, build) = m_Build.First(b => b.Name == op.SceneName);
        foreach (var old in m_Loaded.ToArray())
        {
            foreach (var root in old.RootObjects.ToArray()) m_Engine.DestroyNow(root);
            old.IsLoaded = false;
        }
        m_Loaded.Clear();
        var scene = new Scene(name, m_Build.FindIndex(b => b.Name == name));
        m_Loaded.Add(scene);
        ActiveScene = scene;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            m_Engine.Log.LogException(e);
        }
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene);
        op.Complete();
    }
}
