namespace Halcyra.LOOM;

/// <summary>A story variable's run-time value, owned by its story for the story's lifetime.</summary>
public sealed class StoryVariable
{
    internal StoryVariable(string id) => Id = id;

    public string Id { get; internal set; }
    public string Name { get; internal set; } = "";
    public VariableType Type { get; internal set; }
    public bool BooleanValue { get; internal set; }
    public bool PrevBooleanValue { get; internal set; }
    public int NumberValue { get; internal set; }
    public int PrevNumberValue { get; internal set; }
    public string? StringValue { get; internal set; }
    public string? PrevStringValue { get; internal set; }
    public bool Persistent { get; internal set; }

    /// <summary>Current and previous values back to the document's initial values.</summary>
    internal void ResetFrom(Variable variable)
    {
        Id = variable.Id;
        Name = variable.Name;
        Type = variable.Type;
        Persistent = variable.Persistent;
        BooleanValue = PrevBooleanValue = variable.InitialValueBool;
        NumberValue = PrevNumberValue = variable.InitialValueNumber;
        StringValue = PrevStringValue = variable.InitialValueString;
    }

    internal void Snapshot()
    {
        PrevBooleanValue = BooleanValue;
        PrevNumberValue = NumberValue;
        PrevStringValue = StringValue;
    }

    public override string ToString() => Type switch
    {
        VariableType.Bool => Name + " = " + BooleanValue,
        VariableType.Number => Name + " = " + NumberValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => Name + " = " + StringValue,
    };
}
