namespace Halcyra.Engine.Services.Analytics;

/// <summary>A usage event being built by a client: a name and the parameters it accepted, in order.</summary>
public interface ICustomEvent
{
    string Name { get; }

    IReadOnlyList<KeyValuePair<string, object>> Parameters { get; }

    /// <summary>Adds one parameter; throws <see cref="ArgumentException"/> for one the client does not take, and the
    /// event stays as it was.</summary>
    void Add(string key, object? value);
}
