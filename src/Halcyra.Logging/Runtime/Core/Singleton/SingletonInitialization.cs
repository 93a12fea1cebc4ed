using System.Collections;

namespace Halcyra.Core;

/// <summary>The one-time initialisation shared by both initialising singleton bases: any number of callers may
/// run <see cref="Run"/>; the routine itself runs once and the others wait for it.</summary>
internal sealed class SingletonInitialization
{
    public bool Initialized { get; private set; }
    public bool Initializing { get; private set; }

    public IEnumerator Run(Func<IEnumerator> initializeOnce)
    {
        if (Initialized) yield break;
        if (Initializing)
        {
            while (!Initialized) yield return null;
            yield break;
        }
        Initializing = true;
        yield return initializeOnce();
        Initialized = true;
    }
}
