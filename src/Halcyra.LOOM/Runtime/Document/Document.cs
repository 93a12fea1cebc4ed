using System.Text.Json.Serialization;
using Halcyra.Engine;

namespace Halcyra.LOOM;

/// <summary>The authored story: chapters of nodes and links, and the typed variables they read and change.</summary>
public sealed class Document : DataAsset
{
    /// <summary>Id of the chapter where a new story begins.</summary>
    public string StartChapter = "";

    /// <summary>All story variables by id; rebuilt from <see cref="m_Variables"/> after loading.</summary>
    [JsonIgnore]
    public Dictionary<string, Variable> Variables = new();

    /// <summary>All chapters by id; rebuilt from <see cref="m_Chapters"/> after loading.</summary>
    [JsonIgnore]
    public Dictionary<string, Chapter> Chapters = new();

    /// <summary>Chapter ids in the order chapters are listed.</summary>
    public string[] ChapterDisplayOrder = [];

    /// <summary>Variable group ids in display order.</summary>
    public string[] VariableGroupOrder = [];

    /// <summary>Variable groups by id; rebuilt from <see cref="m_VariableGroups"/> after loading.</summary>
    [JsonIgnore]
    public Dictionary<string, VariableGroup> VariableGroups = new();

#pragma warning disable CS0169, CS0414, CS0649 // authoring data, read and written by the JSON conversion only
    [JsonInclude]
    private string AppVersion = "";

    [JsonInclude]
    private string SelectedChapter = "";

    [JsonInclude]
    private int NextLocalizationId;

    [JsonInclude]
    private string[] VariableDisplayOrder = [];
#pragma warning restore CS0169, CS0414, CS0649

    /// <summary>Stored form of <see cref="Chapters"/>.</summary>
    public Chapter[]? m_Chapters;

    /// <summary>Stored form of <see cref="Variables"/>.</summary>
    public Variable[]? m_Variables;

    /// <summary>Stored form of <see cref="VariableGroups"/>.</summary>
    public VariableGroup[]? m_VariableGroups;

    /// <summary>Its chapters in display order.</summary>
    public ChapterIterator GetEnumerator() => new(this);

    /// <summary>Its variable groups in display order.</summary>
    public VariableGroupIterator GetVariableGroups() => new(this);

    public override void OnBeforeSerialize()
    {
        SerializationHelper.SerializeDict(Chapters, out m_Chapters);
        SerializationHelper.SerializeDict(Variables, out m_Variables);
        SerializationHelper.SerializeDict(VariableGroups, out m_VariableGroups);
    }

    public override void OnAfterDeserialize()
    {
        SerializationHelper.DeserializeDict(m_Chapters, out Chapters);
        SerializationHelper.DeserializeDict(m_Variables, out Variables);
        SerializationHelper.DeserializeDict(m_VariableGroups, out VariableGroups);
    }

    /// <summary>A full, independent copy of the run-time maps (the stored arrays are not copied).</summary>
    public Document DeepCopy()
    {
        var copy = (Document)MemberwiseClone();
        copy.Chapters = Chapter.CopyMap(Chapters, c => c.Copy());
        copy.Variables = Chapter.CopyMap(Variables, v => v.Copy());
        copy.VariableGroups = Chapter.CopyMap(VariableGroups, g => g.Copy());
        copy.ChapterDisplayOrder = ChapterDisplayOrder is null ? [] : (string[])ChapterDisplayOrder.Clone();
        copy.VariableGroupOrder = VariableGroupOrder is null ? [] : (string[])VariableGroupOrder.Clone();
        copy.VariableDisplayOrder = VariableDisplayOrder is null ? [] : (string[])VariableDisplayOrder.Clone();
        copy.m_Chapters = null;
        copy.m_Variables = null;
        copy.m_VariableGroups = null;
        return copy;
    }
}
