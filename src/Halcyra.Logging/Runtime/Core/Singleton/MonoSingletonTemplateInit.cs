using System.Collections;

namespace Halcyra.Core;

/// <summary>A <see cref="MonoSingletonTemplate{T}"/> with a one-time initialisation routine that others can wait for;
/// it starts by itself on the instance's first frame.</summary>
public abstract class MonoSingletonTemplateInit<T> : MonoSingletonTemplate<T> where T : MonoSingletonTemplateInit<T>
{
    private readonly SingletonInitialization m_Init = new();

    public bool Initialized => m_Init.Initialized;

    protected bool m_Initializing => m_Init.Initializing;

    /// <summary>Ends when the instance is initialised; runs <see cref="InitializeOnce"/> only once.</summary>
    public IEnumerator Initialize() => m_Init.Run(InitializeOnce);

    protected sealed override void Start() => StartTask(OnFirstFrame());

    /// <summary>The first-frame task: initialise, even if nobody asked.</summary>
    protected virtual IEnumerator OnFirstFrame()
    {
        yield return Initialize();
    }

    protected abstract IEnumerator InitializeOnce();
}
