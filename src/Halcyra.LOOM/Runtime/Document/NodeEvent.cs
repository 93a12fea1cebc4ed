using System.Text.Json.Serialization;

namespace Halcyra.LOOM;

/// <summary>A named event raised at a time into its node's video (or at entry for other node types).</summary>
public sealed class NodeEvent
{
    public string Event = "";

    /// <summary>Milliseconds into the node's video.</summary>
    public double Time;

    public NodeEventType Type;
    public bool BoolValue;
    public int NumberValue;
    public string StringValue = "";

    /// <summary>Variable whose current value is sent when <see cref="Type"/> is Variable.</summary>
    public string Variable = "";

#pragma warning disable CS0169, CS0414, CS0649 // authoring data, read and written by the JSON conversion only
    [JsonInclude]
    private string Guid = "";
#pragma warning restore CS0169, CS0414, CS0649

    /// <summary>Set once the event has been raised during the current visit of its node; never stored.</summary>
    [JsonIgnore]
    public bool Invoked;

    internal NodeEvent Copy() => (NodeEvent)MemberwiseClone();
}
