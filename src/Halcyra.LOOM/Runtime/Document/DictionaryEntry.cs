using System.Text.Json.Serialization;

namespace Halcyra.LOOM;

/// <summary>Base of every document record that lives in an id-keyed map.</summary>
public abstract class DictionaryEntry
{
    /// <summary>The record's id; equals its key in the owning map. Stored first, ahead of the record's own fields.</summary>
    [JsonPropertyOrder(-1)]
    public string Id = "";
}
