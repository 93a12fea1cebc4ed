using System.Collections;

namespace Halcyra.Engine;

/// <summary>Behaviour attached to a scene object. Override the hooks; the engine calls them in the order
/// creation (Awake), enable, first frame (Start), per frame (Update), late frame, disable, destruction,
/// and application quit.</summary>
public abstract class Component : EngineObject
{
    private bool m_Enabled = true;
    private bool m_Awoken;
    private bool m_Started;
    private bool m_IsEnabledNow;

    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The owning engine instance.</summary>
    protected GameEngine Engine => SceneObject.Engine;

    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (!m_Awoken || IsDestroyed) return;
            if (value && SceneObject.ActiveInHierarchy) RunEnable();
            else if (!value) RunDisable();
        }
    }

    /// <summary>Enabled and on an active object: receives per-frame calls and may host tasks.</summary>
    public bool IsActiveAndEnabled => m_IsEnabledNow && !IsDestroyed;

    internal bool HasStarted => m_Started;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }

    internal void RunAwake()
    {
        if (m_Awoken) return;
        m_Awoken = true;
        Guard(Awake);
    }

    // Enable and disable are written out too: interface elements are shown and hidden while a film plays (the
    // subtitle box with every line), and Guard's delegate would be garbage each time.
    internal void RunEnable()
    {
        if (m_IsEnabledNow) return;
        m_IsEnabledNow = true;
        SceneObject.Engine.Register(this);
        try { OnEnable(); }
        catch (Exception e) { SceneObject.Engine.Log.LogException(e, this); }
    }

    internal void RunDisable()
    {
        if (!m_IsEnabledNow) return;
        m_IsEnabledNow = false;
        SceneObject.Engine.Tasks.StopAll(this);
        SceneObject.Engine.Unregister(this);
        try { OnDisable(); }
        catch (Exception e) { SceneObject.Engine.Log.LogException(e, this); }
    }

    internal void RunStart()
    {
        if (m_Started) return;
        m_Started = true;
        Guard(Start);
    }

    // Every frame, for every component: written out rather than through Guard, whose method-group delegate
    // would be a new allocation on each call.
    internal void RunUpdate()
    {
        try { Update(); }
        catch (Exception e) { SceneObject.Engine.Log.LogException(e, this); }
    }

    internal void RunLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { SceneObject.Engine.Log.LogException(e, this); }
    }

    internal void RunDestroy()
    {
        if (m_Awoken) Guard(OnDestroy);
    }

    internal void RunApplicationQuit() => Guard(OnApplicationQuit);

    private void Guard(Action hook)
    {
        try
        {
            hook();
        }
        catch (Exception e)
        {
            SceneObject.Engine.Log.LogException(e, this);
        }
    }

    // Resumable tasks hosted by this component.

    /// <summary>Starts a resumable task; it runs at once up to its first yield. Refused (and logged) when this
    /// component is not active and enabled.</summary>
    public TaskHandle StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // Allowed from the creation hook too: the object is active and the component enabled, just not yet registered.
        if (IsDestroyed || IsDestroyPending || !Enabled || !SceneObject.ActiveInHierarchy)
        {
            SceneObject.Engine.Log.Log(LogType.Error,
                $"Task couldn't be started because the object '{Name}' is inactive or disabled", this);
            return TaskHandle.Finished;
        }
        return SceneObject.Engine.Tasks.Start(this, routine);
    }

    public void StopTask(TaskHandle? handle)
    {
        if (handle is null) return;
        SceneObject.Engine.Tasks.Stop(handle);
    }

    public void StopAllTasks() => SceneObject.Engine.Tasks.StopAll(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
}
