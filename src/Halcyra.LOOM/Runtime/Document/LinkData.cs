namespace Halcyra.LOOM;

/// <summary>A link from a node to another node of the same chapter: a choice, a branch or a random pick.</summary>
public sealed class LinkData : DictionaryEntry
{
    /// <summary>The choice text in the source language.</summary>
    public string Text = "";

    /// <summary>Id of the node the link leads to.</summary>
    public string Target = "";

    public LinkCondition[] Conditions = [];
    public LinkConditionMode ConditionMode;
    public int LocalizationId;

    /// <summary>Relative weight when the owning node is a Random node.</summary>
    public int Weight;

    internal LinkData Copy()
    {
        var copy = (LinkData)MemberwiseClone();
        copy.Conditions = Conditions is null ? [] : Array.ConvertAll(Conditions, c => c.Copy());
        return copy;
    }
}
