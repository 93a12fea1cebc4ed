using System.Collections;
using Halcyra.Core;
using Halcyra.Core.Internal;
using Halcyra.Engine;
using Halcyra.Engine.Services.Analytics;
using Halcyra.Localization;
using Halcyra.Logging;

namespace Halcyra.Analytics;

/// <summary>Sends named usage events to the analytics client, only while the player's consent is on. Withdrawing
/// consent asks the client to delete what it collected.</summary>
public sealed class AnalyticsManager : MonoSingletonInit<AnalyticsManager>
{
    private bool m_Enabled;
    private bool m_InitializedServices;
    private bool m_DeveloperConsent;
    private IAnalyticsClient m_Client = null!;

    /// <summary>The player's consent (not the component's enabled state, which it hides). Turning it off denies
    /// analytics consent and deletes the collected data.</summary>
    public new bool Enabled
    {
        get => m_Enabled;
        set
        {
            try
            {
                if (value)
                {
                    m_Enabled = true;
                    m_Client.SetConsentState(m_Client.GetConsentState() with { AnalyticsIntent = ConsentStatus.Granted });
                }
                else if (m_Enabled)
                {
                    if (m_DeveloperConsent)
                    {
                        this.Log("Analytics consent kept on by the developer flag");
                        return;
                    }
                    m_Enabled = false;
                    m_Client.SetConsentState(m_Client.GetConsentState() with { AnalyticsIntent = ConsentStatus.Denied });
                    m_Client.RequestDataDeletion();
                }
            }
            catch (Exception e)
            {
                this.LogException(e);
            }
        }
    }

    /// <summary>A developer's switch (desktop command line): consent on, and kept on when the game turns it off, so
    /// the event stream can be looked at.</summary>
    public bool DeveloperConsent
    {
        get => m_DeveloperConsent;
        set
        {
            m_DeveloperConsent = value;
            if (value) Enabled = true;
        }
    }

    /// <summary>The client services started.</summary>
    public bool InitializedServices => m_InitializedServices;

    /// <summary>The analytics client; replaceable until the first frame.</summary>
    internal IAnalyticsClient Client
    {
        get => m_Client;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!ReferenceEquals(m_Client, value)) m_Client?.Dispose();
            m_Client = value;
        }
    }

    protected override void Awake() => m_Client = LocalAnalyticsClient.ForDataFolder(Application.PersistentDataPath);

    protected override IEnumerator InitializeOnce()
    {
        yield return GuardedTask.Run(CoreAddonRegistry.InitializeAnalytics, e =>
        {
            this.LogError("An exception occurred inside InitializeAnalytics");
            this.LogException(e);
        });
        Task initialization;
        try
        {
            initialization = Engine.Files.Track(m_Client.InitializeAsync());
        }
        catch (Exception e)
        {
            initialization = Task.FromException(e);
        }
        while (!initialization.IsCompleted) yield return null;
        // A start without consent asks nothing of the client: deletion is for consent withdrawn (on, then off).
        if (initialization.IsCompletedSuccessfully)
        {
            m_InitializedServices = true;
        }
        else
        {
            this.LogError("The analytics services failed to initialise");
            this.LogException(initialization.Exception?.GetBaseException() ?? new TaskCanceledException(initialization));
        }
    }

    protected override void Update()
    {
        var problems = m_Client.TakeProblems();
        for (var i = 0; i < problems.Count; i++) this.LogError(problems[i]);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_Client.Dispose();
    }

    public void SendEvent(string eventId, Dictionary<string, object?>? eventParams = null, bool includeStandardParams = true)
    {
        if (!Initialized)
        {
            this.LogError("SendEvent called before Initialize");
            return;
        }
        if (!m_Enabled || !m_InitializedServices) return;
        var parameters = eventParams ?? new Dictionary<string, object?>();
        if (includeStandardParams)
        {
            parameters.TryAdd("languageId", LocalizationSystem.Instance?.CurrentLanguage ?? "");
            parameters.TryAdd("runtimePlatform", Application.Platform.ToString());
        }
        ICustomEvent customEvent;
        try
        {
            customEvent = m_Client.CreateEvent(eventId);
        }
        catch (Exception e)
        {
            this.LogException(e);
            return;
        }
        foreach (var (key, value) in parameters)
        {
            try
            {
                customEvent.Add(key, value);
            }
            catch (Exception e)
            {
                this.LogException(e);
            }
        }
        try
        {
            m_Client.RecordEvent(customEvent);
        }
        catch (Exception e)
        {
            this.LogException(e);
        }
    }
}
