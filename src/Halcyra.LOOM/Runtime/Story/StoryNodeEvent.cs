namespace Halcyra.LOOM;

/// <summary>A node event as raised to the game, its value resolved.</summary>
public sealed class StoryNodeEvent
{
    internal StoryNodeEvent(string name, NodeEventType type, bool skip)
    {
        Event = name;
        Type = type;
        Skip = skip;
    }

    public string Event { get; internal set; }

    /// <summary>Bool, Number or String; Variable only when the named variable did not resolve.</summary>
    public NodeEventType Type { get; internal set; }

    public bool BoolValue { get; internal set; }
    public int NumberValue { get; internal set; }
    public string? StringValue { get; internal set; }

    /// <summary>The event was passed over (after a seek or a choice) rather than played through.</summary>
    public bool Skip { get; internal set; }
}
