namespace Halcyra.LOOM;

/// <summary>Base of every document record that lives in an id-keyed map.</summary>
public abstract class DictionaryEntry
{
    /// <summary>The record's id; equals its key in the owning map.</summary>
    public string Id = "";
}
