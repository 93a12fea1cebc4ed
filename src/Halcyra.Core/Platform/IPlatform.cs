using System.Collections;

namespace Halcyra.Core.Internal;

/// <summary>The host platform's user services (sign-in, presence, overlay) as one add-on supplies them.</summary>
public interface IPlatform
{
    /// <summary>Signs in or otherwise prepares the platform; the manager passes itself.</summary>
    IEnumerator Initialize(PlatformManager manager);

    /// <summary>Called once per frame.</summary>
    void Update();

    /// <summary>Called when the manager is destroyed.</summary>
    void Shutdown();

    /// <summary>Shows a rich-presence status given by a localisation id.</summary>
    void SetPresence(string localizationId);

    /// <summary>A system overlay covers the game; interface input is to be ignored.</summary>
    bool IsOverlayOpen { get; }

    bool IsSignedIn { get; }

    /// <summary>The signed-in user's display name.</summary>
    string Username { get; }

    bool IsConsole { get; }
}
