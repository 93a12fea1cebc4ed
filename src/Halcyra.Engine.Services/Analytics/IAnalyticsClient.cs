namespace Halcyra.Engine.Services.Analytics;

/// <summary>The analytics client as the game uses it: start-up, custom events, the end user's consent and the
/// deletion of what was collected.</summary>
public interface IAnalyticsClient : IDisposable
{
    /// <summary>Starts the services; the task fails when they cannot start.</summary>
    Task InitializeAsync();

    ConsentState GetConsentState();

    void SetConsentState(ConsentState state);

    /// <summary>Records an event; nothing is kept unless analytics consent is granted.</summary>
    void RecordEvent(CustomEvent customEvent);

    /// <summary>Deletes every event collected so far.</summary>
    void RequestDataDeletion();

    /// <summary>Problems met off the main thread since the last call (a write that failed), for the caller to log.</summary>
    IReadOnlyList<string> TakeProblems();
}
