using System.Text.Json.Serialization;

namespace Halcyra.LOOM;

/// <summary>A typed story variable with its initial values; only the slot of its type is meaningful.</summary>
public sealed class Variable : DictionaryEntry
{
    /// <summary>Display name for logs and debug views.</summary>
    public string Name = "";

    public VariableType Type;
    public bool InitialValueBool;
    public int InitialValueNumber;
    public string InitialValueString = "";

    /// <summary>The value survives into a new story started over a previous one.</summary>
    public bool Persistent;

#pragma warning disable CS0169, CS0414, CS0649 // authoring data, read and written by the JSON conversion only
    [JsonInclude]
    private int ExternalUsage;
#pragma warning restore CS0169, CS0414, CS0649

    internal Variable Copy() => (Variable)MemberwiseClone();
}
