namespace Halcyra.LOOM;

/// <summary>A named group of variables, for display.</summary>
public sealed class VariableGroup : DictionaryEntry
{
    public string Name = "";

    /// <summary>Ids of the group's variables, in display order.</summary>
    public string[] VariableIds = [];

    internal VariableGroup Copy()
    {
        var copy = (VariableGroup)MemberwiseClone();
        copy.VariableIds = VariableIds is null ? [] : (string[])VariableIds.Clone();
        return copy;
    }
}
