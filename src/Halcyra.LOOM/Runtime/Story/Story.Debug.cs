using System.Globalization;
using Halcyra.Engine;

namespace Halcyra.LOOM;

// Operations of the game's debug menu.
public sealed partial class Story
{
    /// <summary>Restores a state taken from a story over an earlier version of this document (live reload): as
    /// <see cref="SetState"/>, except that a node the document no longer has gives its chapter's start node, the
    /// saved variables kept.</summary>
    public bool DebugSetStateFromEarlierDocument(StoryState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (m_Document.Chapters.TryGetValue(state.CurrentChapter ?? "", out var chapter) && !chapter.Nodes.ContainsKey(state.CurrentNode ?? "") && chapter.StartNode.Length > 0)
            state.CurrentNode = chapter.StartNode;
        return SetState(state);
    }

    public void DebugJumpToChapter(string chapterId) => GoToChapter(chapterId, true);

    public void DebugJumpToNode(string nodeId) => GoToNode(nodeId, true);

    /// <summary>A new list of the chapters in display order.</summary>
    public List<Chapter> DebugGetChapterList() => new(new ChapterIterator(m_Document));

    /// <summary>A new list of every node of the current chapter in its map's order; empty without a chapter.</summary>
    public List<NodeData> DebugGetNodeList() => m_CurrentChapter is null ? new() : new(m_CurrentChapter.Nodes.Values);

    public Chapter? DebugGetCurrentChapter() => m_CurrentChapter;

    public NodeData? DebugGetCurrentNode() => m_CurrentNode;

    public IEnumerable<VariableGroup> DebugGetVariableGroups() => new VariableGroupIterator(m_Document);

    /// <summary>The live variable map.</summary>
    public Dictionary<string, StoryVariable> DebugGetVariables() => m_Variables;

    /// <summary>Draws the position and every variable into the engine's debug text view.</summary>
    public void DrawDebugGUI()
    {
        var view = GameEngine.Current.DebugText;
        view.Label("Current chapter: " + (m_CurrentChapter is null ? "null" : m_CurrentChapter.Info?.Title));
        view.Label("Current node: " + (m_CurrentNode is null ? "null" : m_CurrentNode.Title));
        view.Space(10);
        view.Label("Variables:");
        foreach (var variable in m_Variables.Values)
        {
            switch (variable.Type)
            {
                case VariableType.Bool:
                    view.Label(string.Format(CultureInfo.InvariantCulture, "{0} = {1}", variable.Name, variable.BooleanValue));
                    break;
                case VariableType.Number:
                    view.Label(string.Format(CultureInfo.InvariantCulture, "{0} = {1}", variable.Name, variable.NumberValue));
                    break;
                case VariableType.String:
                    view.Label(variable.Name + " = " + variable.StringValue);
                    break;
            }
        }
    }
}
