/*
 * Copies the story's position, variables and visited nodes into a StoryState and back, and gives
 * direct access to variables by id. SetState first has ClearState reset everything and carry over
 * persistent values, then has TrySetState resume the saved position; if that refuses, the story
 * goes to the start chapter. GetState and GetStateNonAlloc work the other way. Lookups by id use
 * m_Variables, while captures follow the order of m_VariableList.
 */
using Halcyra.Logging;

namespace Halcyra.LOOM;

// Capturing and restoring progress, and direct access to variables between walks.
public sealed partial class Story
{
    /// <summary>A new state describing the story now.</summary>
    public StoryState GetState()
    {
        var state = new StoryState();
        // GetStateNonAlloc only fills entries and never adds them, so one per variable has to
        // exist beforehand.
        for (var i = 0; i < m_VariableList.Count; i++) state.Variables.Add(new StoryStateVariable());
        GetStateNonAlloc(state);
        return state;
    }

    /// <summary>Fills an existing state, reusing its variable entries (it must hold one per story variable).</summary>
    internal void GetStateNonAlloc(StoryState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Checked before anything is written, so a state that is too small is left untouched. More
        // entries than variables are accepted, and the surplus ones keep their content.
        if (state.Variables is null || state.Variables.Count < m_VariableList.Count)
            throw new ArgumentException("The state must hold one variable entry per story variable", nameof(state));
        state.CurrentChapter = m_CurrentChapter?.Id ?? "";
        state.CurrentNode = m_CurrentNode?.Id ?? "";
        state.Finished = m_Finished;
        // While visited nodes are not tracked, the state's list is left as it was.
        if (m_TrackVisitedNodes)
        {
            state.VisitedNodes ??= new List<string>();
            state.VisitedNodes.Clear();
            foreach (var id in m_VisitedNodes) state.VisitedNodes.Add(id);
        }
        for (var i = 0; i < m_VariableList.Count; i++)
        {
            var source = m_VariableList[i];
            // Entries are paired with variables by position, whatever id they held before, so the
            // id is rewritten along with the values.
            var entry = state.Variables[i];
            entry.Id = source.Id;
            entry.BooleanValue = source.BooleanValue;
            entry.NumberValue = source.NumberValue;
            entry.StringValue = source.StringValue;
        }
    }

    /// <summary>Resets the story and restores <paramref name="state"/> when it names a valid, unfinished position;
    /// otherwise starts at the document's start chapter, keeping persistent variables and visited nodes of the
    /// state. Returns whether the state was restored.</summary>
    public bool SetState(StoryState? state)
    {
        // This must come first: variables that the state does not mention then hold their values
        // from the document, and a refused restore leaves a story ready to start afresh.
        ClearState(state);
        var restored = TrySetState(state);
        if (!restored) GoToChapter(m_Document.StartChapter, false);
        return restored;
    }

    /// <summary>
    /// An unknown id is logged by FindVariable and read as false here, as 0 or null in the two
    /// getters below.
    /// </summary>
    public bool GetBoolVariable(string variableId) => FindVariable(variableId)?.BooleanValue ?? false;

    public int GetIntVariable(string variableId) => FindVariable(variableId)?.NumberValue ?? 0;

    public string? GetStringVariable(string variableId) => FindVariable(variableId)?.StringValue;

    /// <summary>Sets a value between walks; the next walk's snapshot absorbs it, so no change is reported.</summary>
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

    /// <summary>
    /// A null id is treated like an unknown one: logged, with null returned, so the setters then do
    /// nothing.
    /// </summary>
    private StoryVariable? FindVariable(string variableId)
    {
        if (variableId is not null && m_Variables.TryGetValue(variableId, out var variable)) return variable;
        this.LogError("Variable not found: " + variableId);
        return null;
    }

    private void ClearState(StoryState? prevState)
    {
        m_CurrentChapter = null;
        m_CurrentNode = null;
        m_Finished = false;
        ClearChoiceList();
        foreach (var (key, definition) in m_Document.Variables)
        {
            // A variable that already exists is reset in place and not replaced, so references to
            // it stay valid.
            var variable = FindVariable(key) ?? AddVariable(key);
            variable.ResetFrom(definition);
        }
        if (prevState is not null)
        {
            foreach (var saved in prevState.Variables ?? [])
            {
                // Runs after the reset so that the reset cannot undo it. A saved value is taken
                // only if the story knows the variable and it is persistent; others keep the value
                // from their definition.
                if (saved is null || !m_Variables.TryGetValue(saved.Id ?? "", out var variable) || !variable.Persistent) continue;
                if (m_EnableLogging) this.Log("Overriding initial value from prev state: " + variable.Name);
                variable.SetCurrent(saved.BooleanValue, saved.NumberValue, saved.StringValue);
            }
        }
        if (m_TrackVisitedNodes)
        {
            // Visited nodes start from the given state alone; without one the set ends up empty.
            m_VisitedNodes.Clear();
            if (prevState?.VisitedNodes is { } visited)
                foreach (var id in visited) if (id is not null) m_VisitedNodes.Add(id);
        }
    }

    private bool TrySetState(StoryState? state)
    {
        // This test and the lookup below come before any assignment, so returning false leaves the
        // story as ClearState set it, which the fallback in SetState builds on.
        if (state is null || !state.IsValid() || state.Finished) return false;
        // A saved position whose chapter or node is no longer in the document cannot be resumed.
        if (!m_Document.Chapters.TryGetValue(state.CurrentChapter, out var chapter)
            || !chapter.Nodes.TryGetValue(state.CurrentNode, out var node)) return false;
        m_CurrentChapter = chapter;
        m_CurrentNode = node;

        var saved = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in state.Variables ?? [])
        {
            if (entry is null) continue;
            if (!m_Variables.TryGetValue(entry.Id ?? "", out var variable))
            {
                this.LogError("Variable " + entry.Id + " not present in document.");
                continue;
            }
            // Collected only for the warnings below about variables that the state lacks.
            saved.Add(variable.Id);
            // Unlike the pass in ClearState, this takes the saved value whether or not the
            // variable is persistent, since the same playthrough goes on.
            variable.SetBoth(entry.BooleanValue, entry.NumberValue, entry.StringValue);
        }
        if (m_EnableLogging)
            foreach (var variable in m_VariableList)
                if (!saved.Contains(variable.Id)) this.LogWarning("Variable " + variable.Id + " not present in save state.");

        if (m_TrackVisitedNodes && state.VisitedNodes is { } visited)
        {
            m_VisitedNodes.Clear();
            foreach (var id in visited) if (id is not null) m_VisitedNodes.Add(id);
        }
        // The restored node's events fire again as its video plays from the start.
        foreach (var evt in node.Events ?? []) evt.Invoked = false;
        // The choice list is filled before the callbacks, so subscribers find the restored story
        // in place; they hear of the chapter first, then of the node.
        PopulateChoiceList();
        InvokeOnChapterChanged();
        InvokeOnNodeChanged(m_VisitedNodes.Contains(node.Id));
        return true;
    }
}
