/*
 * Raises a node's timed events while its video plays, each once until its Invoked flag is cleared.
 * UpdateEventTimer moves a time window forward and RaiseEventsNeverInvoked picks up events the
 * window did not reach; both go through InvokeNodeEvent, which sets the flag, resolves the value
 * and calls OnEvent. ResetEventTimer has to run before a new video reports its times, since times
 * below the last one are ignored.
 */
using System.Globalization;
using Halcyra.Logging;

namespace Halcyra.LOOM;

// The event timer and the raising of node events.
public sealed partial class Story
{
    /// <summary>Reports the playing video's time in seconds; raises the resting node's events that fall into
    /// the interval since the last report, marked with <paramref name="skip"/>. Time never runs backwards.</summary>
    public void UpdateEventTimer(double time, bool skip)
    {
        var node = m_CurrentNode;
        if (node is null || time < m_CurrentTime) return;
        m_PrevTime = m_CurrentTime;
        m_CurrentTime = time;
        foreach (var evt in node.Events ?? [])
        {
            var t = evt.Time / 1000.0;
            // The window excludes its start and includes its end, so neighbouring windows share no
            // event. With reports at 1.5, 2.0 and 2.5, an event at 2000 ms is raised at 2.0 only.
            if (m_PrevTime < t && t <= m_CurrentTime) InvokeNodeEvent(evt, skip);
        }
    }

    /// <summary>Starts the timer window afresh; called on the first frame of each node's video.</summary>
    public void ResetEventTimer()
    {
        // Starting below zero lets an event at 0 ms fire on a first report of 0, since -1 < 0 <=
        // 0.
        m_PrevTime = -1;
        m_CurrentTime = -1;
    }

    private void RaiseEventsNeverInvoked(NodeData node)
    {
        foreach (var evt in node.Events ?? [])
        {
            if (evt.Invoked) continue;
            this.LogError("Event was never invoked: " + node.Title + " - " + evt.Event);
            InvokeNodeEvent(evt, false);
        }
    }

    private void InvokeNodeEvent(NodeEvent evt, bool skip)
    {
        if (evt.Invoked)
        {
            this.LogError("Event already invoked: " + evt.Event);
            return;
        }
        // The flag is set before the handler is looked up or called, so an event counts as raised
        // even without a subscriber or when the handler throws, and a handler that calls back into
        // the timer cannot raise it twice.
        evt.Invoked = true;
        var handler = OnEvent;
        if (handler is null) return;

        var raised = new StoryNodeEvent(evt.Event, evt.Type, skip);
        switch (evt.Type)
        {
            case NodeEventType.Bool: raised.BoolValue = evt.BoolValue; break;
            case NodeEventType.Number: raised.NumberValue = evt.NumberValue; break;
            case NodeEventType.String: raised.StringValue = evt.StringValue; break;
            // An event bound to a variable is delivered under the variable's own type, so the
            // handler sees Number, for example. If the variable is missing, the type stays
            // Variable and the handler is still called.
            case NodeEventType.Variable:
                if (!m_Variables.TryGetValue(evt.Variable ?? "", out var variable))
                {
                    this.LogError("Event variable not found: " + evt.Variable);
                    break;
                }
                switch (variable.Type)
                {
                    case VariableType.Bool: raised.BoolValue = variable.BooleanValue; raised.Type = NodeEventType.Bool; break;
                    case VariableType.Number: raised.NumberValue = variable.NumberValue; raised.Type = NodeEventType.Number; break;
                    case VariableType.String: raised.StringValue = variable.StringValue; raised.Type = NodeEventType.String; break;
                    default: this.LogError(string.Format(CultureInfo.InvariantCulture, "Unhandled variable type {0}", variable.Type)); break;
                }
                break;
            default:
                this.LogError(string.Format(CultureInfo.InvariantCulture, "Unhandled parameter type {0}", evt.Type));
                break;
        }
        try
        {
            handler(raised);
        }
        catch (Exception e)
        {
            CallbackFailed(nameof(OnEvent), e);
        }
    }
}
