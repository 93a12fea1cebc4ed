using Halcyra.Engine;

namespace Halcyra.Core;

/// <summary>The static state of one singleton type, reset when a new engine starts so that hosts made one after
/// another in a process (tests) share nothing.</summary>
internal sealed class SingletonState<T> where T : class
{
    private int m_Generation;
    private bool m_RecursionCheck;
    private T? m_Instance;
    private bool m_IsQuitting;

    private void Sync()
    {
        var generation = GameEngine.CurrentOrNull?.Generation ?? 0;
        if (generation == m_Generation) return;
        m_Generation = generation;
        m_RecursionCheck = false;
        m_Instance = null;
        m_IsQuitting = false;
    }

    public bool RecursionCheck
    {
        get { Sync(); return m_RecursionCheck; }
        set { Sync(); m_RecursionCheck = value; }
    }

    public T? Instance
    {
        get { Sync(); return m_Instance; }
        set { Sync(); m_Instance = value; }
    }

    /// <summary>Also true for a type that never had an instance once the application has begun quitting.</summary>
    public bool IsQuitting
    {
        get { Sync(); return m_IsQuitting || GameEngine.CurrentOrNull?.App.IsQuitting == true; }
        set { Sync(); m_IsQuitting = value; }
    }
}
