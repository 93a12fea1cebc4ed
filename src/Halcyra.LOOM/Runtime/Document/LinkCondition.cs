using System.Text.Json.Serialization;

namespace Halcyra.LOOM;

/// <summary>A test of one story variable that enables a link.</summary>
public sealed class LinkCondition
{
    public string Variable = "";
    public BoolOperatorType BoolOperator;
    public NumberOperatorType NumberOperator;
    public StringOperatorType StringOperator;
    public bool BoolValue;
    public int NumberValue;
    public string StringValue = "";

    /// <summary>Variable whose value is the operand of the _Var forms; empty for none.</summary>
    public string OtherVariable = "";

#pragma warning disable CS0169, CS0414, CS0649 // authoring data, read and written by the JSON conversion only
    [JsonInclude]
    private string Guid = "";
#pragma warning restore CS0169, CS0414, CS0649

    internal LinkCondition Copy() => (LinkCondition)MemberwiseClone();
}
