using System.Text.Json.Serialization;

namespace Halcyra.LOOM;

/// <summary>One node of a chapter: a filmed scene, a branch, a random pick or an end.</summary>
public sealed class NodeData : DictionaryEntry
{
    public NodeType Type;

    /// <summary>The node's name; also used in log lines.</summary>
    public string Title = "";

    public string Description = "";
    public string Body = "";

    /// <summary>Node taken when no link applies (Branch) or when the choice window closes unpicked (Video); empty for none.</summary>
    public string DefaultTarget = "";

    /// <summary>Ids of the outgoing links in the chapter's link map, in authored order.</summary>
    public string[] Links = [];

    public NodeAction[] Actions = [];
    public NodeEvent[] Events = [];
    public bool RandomizeChoices;
    public string VideoFile = "";
    public bool VideoLoop;

    /// <summary>Milliseconds into the video at which the choice window opens.</summary>
    public double ChoiceStartTime;

    public bool ChoiceDurationOverride;

    /// <summary>Milliseconds the choice window lasts when <see cref="ChoiceDurationOverride"/> is set.</summary>
    public double ChoiceDuration;

    public NodeParameter[] Parameters = [];

    /// <summary>End nodes: the chapter that follows, or "frontend" to end the story.</summary>
    public string NextChapter = "";

#pragma warning disable CS0169, CS0414, CS0649 // authoring data, read and written by the JSON conversion only
    // Position and colour in the story tool's graph.
    [JsonInclude]
    private double X;

    [JsonInclude]
    private double Y;

    [JsonInclude]
    private string Color = "";
#pragma warning restore CS0169, CS0414, CS0649

    internal NodeData Copy()
    {
        var copy = (NodeData)MemberwiseClone();
        copy.Links = Links is null ? [] : (string[])Links.Clone();
        copy.Actions = Actions is null ? [] : Array.ConvertAll(Actions, a => a.Copy());
        copy.Events = Events is null ? [] : Array.ConvertAll(Events, e => e.Copy());
        copy.Parameters = Parameters is null ? [] : Array.ConvertAll(Parameters, p => p.Copy());
        return copy;
    }
}
