using System.Collections;
using System.Globalization;
using Halcyra.Core.Internal;
using Halcyra.Engine.Services.Online;
using Halcyra.Logging;

namespace Halcyra.Core.Android;

/// <summary>Signs the player in once, at start, and reports the outcome and the player's name.</summary>
public sealed class PlatformGooglePlay : IPlatform
{
    private readonly GamesServicesClient m_Client;
    private readonly Func<bool> m_OverlayOpen;
    private bool m_SignedIn;
    private string m_Username = "";

    public PlatformGooglePlay(GamesServicesClient client, Func<bool> overlayOpen)
    {
        m_Client = client;
        m_OverlayOpen = overlayOpen;
    }

    /// <summary>Waits for the sign-in's answer however long it takes; the connection's own timeout bounds it.</summary>
    public IEnumerator Initialize(PlatformManager manager)
    {
        var done = false;
        m_Client.SignIn(status =>
        {
            this.Log(string.Format(CultureInfo.InvariantCulture, "Authenticate result: {0}", status));
            done = true;
        });
        while (!done) yield return null;
        m_SignedIn = m_Client.IsAuthenticated;
        if (m_SignedIn) m_Username = m_Client.UserDisplayName;
    }

    public void Update() { }

    public void Shutdown() { }

    public void SetPresence(string localizationId) { }

    public bool IsOverlayOpen => m_OverlayOpen();

    public bool IsSignedIn => m_SignedIn;

    public string Username => m_Username;

    public bool IsConsole => false;
}
