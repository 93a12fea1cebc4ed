using System.Collections.Concurrent;
using Halcyra.Engine.Film;

namespace Halcyra.Engine;

/// <summary>One running engine: clocks, scenes, components, tasks, resources, audio, input and drawing.
/// A host creates it, feeds it input and calls <see cref="Step"/> once per frame. Several engines may run side by
/// side in one process, each driven by its own code; <see cref="Current"/> is the one of the running code's
/// <see cref="EngineContext"/>.</summary>
public sealed class GameEngine : IDisposable
{
    private static int s_Generations;

    private readonly EngineContext m_Context;
    private readonly ConcurrentDictionary<object, object> m_State = new();

    private readonly List<Component> m_Active = new();
    private readonly List<Component> m_ToStart = new();
    private readonly List<EngineObject> m_ToDestroy = new();
    private readonly ConcurrentQueue<Action> m_Posted = new();
    private List<Component>? m_Deferred;
    private int m_BuildDepth;

    public GameEngine(AppFolders folders, int randomSeed = 12345)
    {
        ArgumentNullException.ThrowIfNull(folders);
        // An engine made where another one runs replaces it, as a restart of the program would.
        m_Context = EngineContext.GetOrCreate();
        m_Context.Engine?.Dispose();
        m_Context.Engine = this;
        Generation = Interlocked.Increment(ref s_Generations);
        Folders = folders;
        Time = new EngineTime();
        Log = new EngineLog(() => Time.FrameCount);
        Tasks = new TaskRunner(this);
        Scenes = new SceneSystem(this);
        Resources = new ResourceRegistry();
        Files = new FileSystem(this);
        Audio = new AudioMixer();
        Input = new RawInput();
        Rendering = new RenderingSystem();
        DebugText = new DebugTextView();
        Random = new EngineRandom(randomSeed);
        App = new ApplicationState();
    }

    /// <summary>The engine of the running code's host.</summary>
    public static GameEngine Current => CurrentOrNull ?? throw new InvalidOperationException("No engine is running: create a host first");

    public static GameEngine? CurrentOrNull => EngineContext.Ambient?.Engine;

    /// <summary>State this engine keeps for code outside it (its singletons, caches of what it loaded), made on first
    /// use under <paramref name="key"/>, and gone with the engine.</summary>
    public T GetState<T>(object key, Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(create);
        return (T)m_State.GetOrAdd(key, static (_, make) => make(), create);
    }

    /// <summary>Distinguishes engines made one after another in one process (static caches compare it).</summary>
    public int Generation { get; }

    public AppFolders Folders { get; }
    public EngineTime Time { get; }
    public EngineLog Log { get; }
    public TaskRunner Tasks { get; }
    public SceneSystem Scenes { get; }
    public ResourceRegistry Resources { get; }
    public FileSystem Files { get; }
    public AudioMixer Audio { get; }
    public RawInput Input { get; }
    public RenderingSystem Rendering { get; }
    public DebugTextView DebugText { get; }
    public EngineRandom Random { get; }
    public ApplicationState App { get; }
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
    public IDisplay Display { get; set; } = new HeadlessDisplay();

    /// <summary>Self-voicing: what the interface says aloud, through the sink the host chose.</summary>
    public SpeechService Speech { get; } = new();

    public AccessibilitySettings Accessibility { get; } = new();

    /// <summary>The film player the host registered for this engine's film sources.</summary>
    public FilmPlayers Films { get; } = new();

    public bool IsDisposed { get; private set; }

    /// <summary>Runs an action on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action) => m_Posted.Enqueue(action);

    /// <summary>Builds several objects at once; their creation and enable hooks run after <paramref name="build"/>
    /// returns, in the order the components were added, so authored references are set when they run.</summary>
    public void Build(Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        m_BuildDepth++;
        m_Deferred ??= new List<Component>();
        try
        {
            build();
        }
        finally
        {
            m_BuildDepth--;
        }
        if (m_BuildDepth > 0) return;
        var deferred = m_Deferred;
        m_Deferred = null;
        foreach (var c in deferred)
        {
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            c.RunAwake();
            if (c.Enabled && !c.IsDestroyPending && c.SceneObject.ActiveInHierarchy) c.RunEnable();
        }
    }

    /// <summary>Runs code whose added components must run their creation hooks at once, even inside
    /// <see cref="Build"/> (services created on first use, for example).</summary>
    public void Immediate(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var depth = m_BuildDepth;
        // A build inside the action finishes with its own list; the outer build's pending hooks must survive it.
        var deferred = m_Deferred;
        m_BuildDepth = 0;
        m_Deferred = null;
        try
        {
            action();
        }
        finally
        {
            m_BuildDepth = depth;
            m_Deferred = deferred;
        }
    }

    internal bool DeferActivation(Component c)
    {
        if (m_BuildDepth == 0) return false;
        m_Deferred!.Add(c);
        return true;
    }

    internal void Register(Component c)
    {
        m_Active.Add(c);
        if (!c.HasStarted && !m_ToStart.Contains(c)) m_ToStart.Add(c);
    }

    internal void Unregister(Component c) => m_Active.Remove(c);

    /// <summary>One frame: posted work, first-frame hooks, per-frame hooks, tasks, late hooks, scene loads,
    /// then deferred destruction. Input for the frame must already be in <see cref="Input"/>.</summary>
    public void Step(double unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        // The code stepping an engine is the code it runs for, whichever flow made it.
        m_Context.Enter();
        m_Context.Engine = this;
        Time.Advance(unscaledDelta);
        DebugText.BeginFrame();
        while (m_Posted.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.LogException(e); }
        }
        RunStarts();
        using (var active = new Snapshot<Component>(m_Active))
            for (var i = 0; i < active.Count; i++)
                if (active[i] is { IsActiveAndEnabled: true, HasStarted: true } c) c.RunUpdate();
        Tasks.RunFrame();
        RunStarts();
        using (var active = new Snapshot<Component>(m_Active))
            for (var i = 0; i < active.Count; i++)
                if (active[i] is { IsActiveAndEnabled: true, HasStarted: true } c) c.RunLateUpdate();
        Tasks.RunEndOfFrame();
        Scenes.ProcessLoads();
        FlushDestroyed();
        if (App.IsQuitRequested && !App.IsQuitting) Quit();
    }

    // Components disabled before their first frame start when they are next enabled (Register queues them again).
    private void RunStarts()
    {
        while (m_ToStart.Count > 0)
        {
            var batch = m_ToStart.ToArray();
            m_ToStart.Clear();
            foreach (var c in batch)
                if (c.IsActiveAndEnabled) c.RunStart();
        }
    }

    internal void Destroy(EngineObject obj)
    {
        obj.IsDestroyPending = true;
        m_ToDestroy.Add(obj);
    }

    private void FlushDestroyed()
    {
        while (m_ToDestroy.Count > 0)
        {
            var batch = m_ToDestroy.ToArray();
            m_ToDestroy.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case Component c:
                c.RunDisable();
                c.IsDestroyed = true;
                c.RunDestroy();
                c.SceneObject.RemoveComponent(c);
                m_ToStart.Remove(c);
                break;
            case SceneObject so:
                if (so.ActiveInHierarchy) so.Deactivate();
                DestroyTree(so);
                so.Detach();
                break;
        }
    }

    private void DestroyTree(SceneObject so)
    {
        foreach (var child in so.Children.ToArray()) DestroyTree(child);
        foreach (var c in so.Components.ToArray())
        {
            // A component added while its object was being deactivated (a sound a closing panel plays, say) is
            // enabled and registered elsewhere; it is disabled here so nothing outside keeps the destroyed tree.
            c.RunDisable();
            Tasks.StopAll(c);
            m_Active.Remove(c);
            m_ToStart.Remove(c);
            c.IsDestroyed = true;
            c.RunDestroy();
        }
        so.IsDestroyed = true;
    }

    /// <summary>Application quit: every component's quit hook, then everything is destroyed.</summary>
    public void Quit()
    {
        if (App.IsQuitting) return;
        App.IsQuitting = true;
        foreach (var scene in Scenes.LoadedScenes.ToArray())
            foreach (var root in scene.RootObjects.ToArray())
                foreach (var c in root.GetComponentsInChildren<Component>(true))
                    c.RunApplicationQuit();
        FlushDestroyed();
        foreach (var scene in Scenes.LoadedScenes.ToArray())
            foreach (var root in scene.RootObjects.ToArray())
                DestroyNow(root);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        if (!App.IsQuitting) Quit();
        App.IsPlaying = false;
        IsDisposed = true;
        Speech.Sink.Stop();
        (Speech.Sink as IDisposable)?.Dispose();
        Log.Dispose();
        if (m_Context.Engine == this) m_Context.Engine = null;
    }
}
