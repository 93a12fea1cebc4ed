using System.Text.Json.Serialization;
using Halcyra.Logging;

namespace Halcyra.LOOM;

/// <summary>A story's captured progress: where it rests, whether it ended, every variable's value and the
/// nodes visited. Saved with the game; handed to a new story to continue or to start over with persistent values.</summary>
public sealed class StoryState
{
    [JsonInclude]
    internal string CurrentChapter = "";

    [JsonInclude]
    internal string CurrentNode = "";

    [JsonInclude]
    internal bool Finished;

    [JsonInclude]
    internal List<StoryStateVariable> Variables = new();

    [JsonInclude]
    internal List<string> VisitedNodes = new();

    /// <summary>An empty state: no position, not finished.</summary>
    public StoryState() { }

    /// <summary>A state with no position that inherits the variables and visited nodes of <paramref name="prevState"/>,
    /// for a new story over earlier progress.</summary>
    public StoryState(StoryState? prevState)
    {
        if (prevState is null) return;
        foreach (var variable in prevState.Variables ?? []) Variables.Add(variable.CopyValues());
        VisitedNodes.AddRange(prevState.VisitedNodes ?? []);
    }

    public bool GetBoolVariable(string variableId, bool defaultValue)
        => FindVariable(variableId) is { } v ? v.BooleanValue : defaultValue;

    public int GetIntVariable(string variableId, int defaultValue)
        => FindVariable(variableId) is { } v ? v.NumberValue : defaultValue;

    /// <summary>The stored text, or the default when the variable is absent or its text missing or empty.</summary>
    public string? GetStringVariable(string variableId, string? defaultValue)
        => FindVariable(variableId) is { } v && !string.IsNullOrEmpty(v.StringValue) ? v.StringValue : defaultValue;

    public void SetBoolVariable(string variableId, bool value)
    {
        if (FindVariable(variableId) is { } v) v.BooleanValue = value;
    }

    public void SetIntVariable(string variableId, int value)
    {
        if (FindVariable(variableId) is { } v) v.NumberValue = value;
    }

    public void SetStringVariable(string variableId, string? value)
    {
        if (FindVariable(variableId) is { } v) v.StringValue = value;
    }

    public bool IsFinished() => Finished;

    /// <summary>The state names a position.</summary>
    public bool IsValid() => !string.IsNullOrEmpty(CurrentChapter) && !string.IsNullOrEmpty(CurrentNode);

    public bool CanContinue() => IsValid() && !Finished;

    public bool NodeVisited(string nodeId) => VisitedNodes?.Contains(nodeId) ?? false;

    private StoryStateVariable? FindVariable(string variableId)
    {
        foreach (var variable in Variables ?? [])
            if (string.Equals(variable?.Id, variableId, StringComparison.Ordinal)) return variable;
        this.LogError("Variable not found: " + variableId);
        return null;
    }
}
