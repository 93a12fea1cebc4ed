namespace Halcyra.StoryTool;

/// <summary>What a batch of simulated play-throughs found.</summary>
internal sealed class SimulationReport
{
    public int Runs { get; set; }
    public int Seed { get; set; }
    public int Choices { get; set; }

    /// <summary>Whether each play-through started over the previous one's final state (persistent variables and
    /// visited nodes kept) rather than fresh.</summary>
    public bool CarryOver { get; set; }

    /// <summary>How each play-through ended ("c1/end-good", "stuck at c2/n5 ...", "unfinished after ..."), with counts.</summary>
    public Dictionary<string, int> Endings { get; } = new(StringComparer.Ordinal);

    /// <summary>The play-through (1-based) that first ended each way.</summary>
    public Dictionary<string, int> FirstRunByEnding { get; } = new(StringComparer.Ordinal);

    /// <summary>Per chapter: its node ids and those some walk entered.</summary>
    public Dictionary<string, (IReadOnlyCollection<string> All, HashSet<string> Entered)> Coverage { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, VariableRange> Variables { get; } = new(StringComparer.Ordinal);

    /// <summary>Play-throughs (1-based) in which a walk stopped with "Reached infinite loop".</summary>
    public List<int> InfiniteLoopRuns { get; } = new();

    /// <summary>Play-throughs that could not go on: no node to rest on, or no choice to take.</summary>
    public int StuckRuns { get; set; }

    /// <summary>Error lines the story logged, with counts.</summary>
    public Dictionary<string, int> Errors { get; } = new(StringComparer.Ordinal);

    public double SlowestWalkMicroseconds { get; set; }
    public string SlowestWalk { get; set; } = "";

    public bool HasFindings => InfiniteLoopRuns.Count > 0 || StuckRuns > 0;
}

/// <summary>The values one variable took at the resting points of all play-throughs.</summary>
internal sealed class VariableRange(string name, LOOM.VariableType type)
{
    public string Name { get; } = name;
    public LOOM.VariableType Type { get; } = type;
    public int Min { get; private set; } = int.MaxValue;
    public int Max { get; private set; } = int.MinValue;
    public SortedSet<string> Values { get; } = new(StringComparer.Ordinal);

    public void Add(LOOM.StoryVariable variable)
    {
        switch (Type)
        {
            case LOOM.VariableType.Number:
                Min = Math.Min(Min, variable.NumberValue);
                Max = Math.Max(Max, variable.NumberValue);
                break;
            case LOOM.VariableType.Bool:
                Values.Add(variable.BooleanValue.ToString());
                break;
            default:
                if (Values.Count < 12) Values.Add("\"" + variable.StringValue + "\"");
                break;
        }
    }

    public string Describe() => Type == LOOM.VariableType.Number
        ? (Min > Max ? "(never seen)" : Min == Max ? Min.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"{Min} .. {Max}")
        : string.Join(", ", Values);
}
