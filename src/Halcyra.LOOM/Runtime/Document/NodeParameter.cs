using System.Text.Json.Serialization;

namespace Halcyra.LOOM;

/// <summary>A named value handed to the game with its node.</summary>
public sealed class NodeParameter
{
    public string Name = "";
    public NodeEventType Type;
    public bool BoolValue;
    public int NumberValue;
    public string StringValue = "";

    /// <summary>Variable whose current value is used when <see cref="Type"/> is Variable.</summary>
    public string Variable = "";

#pragma warning disable CS0169, CS0414, CS0649 // authoring data, read and written by the JSON conversion only
    [JsonInclude]
    private string Guid = "";
#pragma warning restore CS0169, CS0414, CS0649

    internal NodeParameter Copy() => (NodeParameter)MemberwiseClone();
}
