namespace Halcyra.StoryTool.Check;

/// <summary>How much a finding matters: a fault breaks something in play, a warning is worth a look.</summary>
public enum FindingSeverity
{
    Fault = 0,
    Warning = 1,
}

/// <summary>One record a finding concerns, for example ("node", "c1_jetty").</summary>
public readonly record struct FindingId(string Kind, string Id)
{
    public override string ToString() => Kind + " '" + Id + "'";
}

/// <summary>One problem in the content: the file it is in, the records concerned, what is wrong and what to do.</summary>
public sealed record Finding(FindingSeverity Severity, string Code, string File, IReadOnlyList<FindingId> Ids, string Problem, string Fix)
{
    /// <summary>1-based line in <see cref="File"/>, when the problem is in the text itself.</summary>
    public int? Line { get; init; }

    /// <summary>1-based column on <see cref="Line"/>.</summary>
    public int? Column { get; init; }

    /// <summary>The records concerned as text, for example "chapter 'ch1', node 'c1_jetty'".</summary>
    public string Where => string.Join(", ", Ids);

    /// <summary>The file with its position, for example "story/Story.json:12:5".</summary>
    public string Place => Line is int line ? $"{File}:{line}" + (Column is int column ? $":{column}" : "") : File;
}
