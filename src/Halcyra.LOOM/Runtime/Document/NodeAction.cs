using System.Text.Json.Serialization;

namespace Halcyra.LOOM;

/// <summary>A change to one story variable, applied whenever its node is entered.</summary>
public sealed class NodeAction
{
    public string Variable = "";
    public BoolActionType BoolAction;
    public NumberActionType NumberAction;
    public StringActionType StringAction;
    public bool BoolValue;
    public int NumberValue;
    public string StringValue = "";

    /// <summary>Variable whose value is the operand of the _Var forms; empty for none.</summary>
    public string OtherVariable = "";

#pragma warning disable CS0169, CS0414, CS0649 // authoring data, read and written by the JSON conversion only
    // Authoring identity of the row in the story tool.
    [JsonInclude]
    private string Guid = "";
#pragma warning restore CS0169, CS0414, CS0649

    internal NodeAction Copy() => (NodeAction)MemberwiseClone();
}
