using System.Text.Json.Serialization;
using Halcyra.Engine;

namespace Halcyra.LOOM;

/// <summary>A chapter of the story: its nodes and the links between them.</summary>
public sealed class Chapter : DictionaryEntry, ISerializationCallbacks
{
    public ChapterInfo Info = new();

    /// <summary>The chapter's nodes by id; rebuilt from <see cref="m_Nodes"/> after loading.</summary>
    [JsonIgnore]
    public Dictionary<string, NodeData> Nodes = new();

    /// <summary>The chapter's links by id; rebuilt from <see cref="m_Links"/> after loading.</summary>
    [JsonIgnore]
    public Dictionary<string, LinkData> Links = new();

    /// <summary>Id of the node where the chapter begins.</summary>
    public string StartNode = "";

#pragma warning disable CS0169, CS0414, CS0649 // authoring data, read and written by the JSON conversion only
    [JsonInclude]
    private int Transform;

    [JsonInclude]
    private int Comments;
#pragma warning restore CS0169, CS0414, CS0649

    /// <summary>Stored form of <see cref="Nodes"/>.</summary>
    public NodeData[]? m_Nodes;

    /// <summary>Stored form of <see cref="Links"/>.</summary>
    public LinkData[]? m_Links;

    /// <summary>Its reachable nodes, breadth-first from <see cref="StartNode"/>.</summary>
    public NodeIterator GetEnumerator() => new(this);

    public void OnBeforeSerialize()
    {
        SerializationHelper.SerializeDict(Nodes, out m_Nodes);
        SerializationHelper.SerializeDict(Links, out m_Links);
    }

    public void OnAfterDeserialize()
    {
        SerializationHelper.DeserializeDict(m_Nodes, out Nodes);
        SerializationHelper.DeserializeDict(m_Links, out Links);
    }

    internal Chapter Copy()
    {
        var copy = (Chapter)MemberwiseClone();
        copy.Info = Info?.Copy() ?? new ChapterInfo();
        copy.Nodes = CopyMap(Nodes, n => n.Copy());
        copy.Links = CopyMap(Links, l => l.Copy());
        copy.m_Nodes = null;
        copy.m_Links = null;
        return copy;
    }

    internal static Dictionary<string, T> CopyMap<T>(Dictionary<string, T>? map, Func<T, T> copy)
    {
        var result = new Dictionary<string, T>(map?.Count ?? 0);
        if (map is null) return result;
        foreach (var (key, value) in map) result.Add(key, copy(value));
        return result;
    }
}
