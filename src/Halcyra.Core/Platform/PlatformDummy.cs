using System.Collections;
using Halcyra.Core.Internal;

namespace Halcyra.Core;

/// <summary>The platform of the fallback add-on: nothing to sign in to, nobody signed in.</summary>
public sealed class PlatformDummy : IPlatform
{
    public IEnumerator Initialize(PlatformManager manager)
    {
        yield break;
    }

    public void Update() { }

    public void Shutdown() { }

    public void SetPresence(string localizationId) { }

    public bool IsOverlayOpen => false;

    public bool IsSignedIn => false;

    public string Username => "";

    public bool IsConsole => false;
}
