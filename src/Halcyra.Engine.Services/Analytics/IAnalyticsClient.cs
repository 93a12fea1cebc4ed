namespace Halcyra.Engine.Services.Analytics;

/// <summary>The analytics client as the game uses it: start-up, custom events, the end user's consent and the
/// deletion of what was collected.</summary>
public interface IAnalyticsClient : IDisposable
{
    /// <summary>Starts the services; the task fails when they cannot start.</summary>
    Task InitializeAsync();

    ConsentState GetConsentState();

    void SetConsentState(ConsentState state);

    /// <summary>Starts an event of this client's kind, named <paramref name="name"/>; its parameters are then added
    /// one by one, and the client may refuse any of them. Throws <see cref="ArgumentException"/> for a name it
    /// does not take.</summary>
    ICustomEvent CreateEvent(string name) => new CustomEvent(name);

    /// <summary>Records an event made by <see cref="CreateEvent"/>; nothing is kept unless analytics consent is granted.</summary>
    void RecordEvent(ICustomEvent customEvent);

    /// <summary>Deletes every event collected so far.</summary>
    void RequestDataDeletion();

    /// <summary>Problems met off the main thread since the last call (a write that failed), for the caller to log.</summary>
    IReadOnlyList<string> TakeProblems();
}
