/*
 * Tells the game's subscribers about story changes and builds the records they receive. Each
 * Invoke method takes the handler into a local, returns early when there is none, and turns an
 * exception from it into log entries through CallbackFailed. BuildStoryNode and BuildParams make
 * the node record, reading variable-bound parameters from m_Variables at that moment, so a record
 * already delivered does not follow later changes.
 */
using System.Globalization;
using Halcyra.Logging;

namespace Halcyra.LOOM;

// The guarded calls of the game's callbacks: a failing subscriber is logged and the walk goes on.
public sealed partial class Story
{
    private void InvokeOnChapterChanged()
    {
        var handler = OnChapterChanged;
        if (handler is null) return;
        var chapter = m_CurrentChapter;
        // Without a current chapter the handler still runs, with null; a missing title or
        // description becomes an empty string.
        var record = chapter is null ? null : new StoryChapter(chapter.Id, chapter.Info?.Title ?? "", chapter.Info?.Description ?? "");
        try
        {
            handler(record);
        }
        catch (Exception e)
        {
            CallbackFailed(nameof(OnChapterChanged), e);
        }
    }

    private void InvokeOnNodeChanged(bool visited)
    {
        var handler = OnNodeChanged;
        if (handler is null) return;
        // The record is built only once a subscriber is known, and before the try, so that the
        // catch reports the subscriber's failures and not those of building.
        var record = m_CurrentNode is null ? null : BuildStoryNode(m_CurrentNode, visited);
        try
        {
            handler(record);
        }
        catch (Exception e)
        {
            CallbackFailed(nameof(OnNodeChanged), e);
        }
    }

    /// <summary>
    /// The handler receives the variable object it was called with, not a copy.
    /// </summary>
    private void InvokeOnVariableChanged(StoryVariable variable)
    {
        var handler = OnVariableChanged;
        if (handler is null) return;
        try
        {
            handler(variable);
        }
        catch (Exception e)
        {
            CallbackFailed(nameof(OnVariableChanged), e);
        }
    }

    private void InvokeOnStoryFinished()
    {
        var handler = OnStoryFinished;
        if (handler is null) return;
        try
        {
            handler();
        }
        catch (Exception e)
        {
            CallbackFailed(nameof(OnStoryFinished), e);
        }
    }

    private void CallbackFailed(string callback, Exception e)
    {
        this.LogError("An exception occurred in the " + callback + " callback");
        this.LogException(e);
    }

    /// <summary>
    /// Node times are stored in milliseconds and handed out in seconds, so 1500 becomes 1.5.
    /// ChoiceDuration counts only while ChoiceDurationOverride is set; otherwise
    /// DEFAULT_CHOICE_DURATION is used, which is not divided and so must already be in seconds.
    /// </summary>
    private StoryNode BuildStoryNode(NodeData node, bool visited) => new()
    {
        Id = node.Id,
        Title = node.Title,
        VideoFile = node.VideoFile,
        VideoLoop = node.VideoLoop,
        ChoiceStartTime = node.ChoiceStartTime / 1000.0,
        ChoiceDuration = node.ChoiceDurationOverride ? node.ChoiceDuration / 1000.0 : DEFAULT_CHOICE_DURATION,
        Visited = visited,
        Parameters = BuildParams(node),
    };

    private StoryParams BuildParams(NodeData node)
    {
        var result = new StoryParams();
        foreach (var parameter in node.Parameters ?? [])
        {
            if (parameter is null) continue;
            var value = new StoryParam();
            switch (parameter.Type)
            {
                case NodeEventType.Bool: value.BoolValue = parameter.BoolValue; break;
                case NodeEventType.Number: value.NumberValue = parameter.NumberValue; break;
                case NodeEventType.String: value.StringValue = parameter.StringValue; break;
                // The variable's own type picks the slot to fill: a Number variable holding 7
                // gives NumberValue 7.
                case NodeEventType.Variable:
                    if (!m_Variables.TryGetValue(parameter.Variable ?? "", out var variable))
                    {
                        this.LogError("Parameter variable not found: " + parameter.Variable);
                        // This leaves only the switch, so the parameter is still added below, with
                        // no slot filled from a variable.
                        break;
                    }
                    switch (variable.Type)
                    {
                        case VariableType.Bool: value.BoolValue = variable.BooleanValue; break;
                        case VariableType.Number: value.NumberValue = variable.NumberValue; break;
                        case VariableType.String: value.StringValue = variable.StringValue; break;
                        default: this.LogError(string.Format(CultureInfo.InvariantCulture, "Unhandled variable type {0}", variable.Type)); break;
                    }
                    break;
                default:
                    this.LogError(string.Format(CultureInfo.InvariantCulture, "Unhandled parameter type {0}", parameter.Type));
                    break;
            }
            // The first parameter of a name wins and later ones are logged and dropped; a null
            // name is stored under "".
            if (!result.TryAdd(parameter.Name ?? "", value)) this.LogError("Duplicate parameter name: " + parameter.Name);
        }
        return result;
    }
}
