using System.Collections.ObjectModel;
using Halcyra.Logging;

namespace Halcyra.LOOM;

/// <summary>The interpreter of a story document: walks from node to node applying actions, resolves Branch,
/// Random and End nodes until it rests on a Video node, offers that node's links as choices, and tells the
/// game what changed through its callbacks.</summary>
public sealed partial class Story
{
    /// <summary>Seconds a choice window lasts unless the node overrides it.</summary>
    public const double DEFAULT_CHOICE_DURATION = 5.0;

    /// <summary>An End node with this next chapter ends the story.</summary>
    public const string FRONTEND = "frontend";

    private const int MAX_WALK_STEPS = 1001;

    private static readonly IStoryRandom s_Random = SharedStoryRandom.Instance;

    private readonly List<StoryChoice> m_CurrentChoices = new();
    private readonly ReadOnlyCollection<StoryChoice> m_CurrentChoicesView;
    private readonly Document m_Document;
    private readonly Dictionary<string, StoryVariable> m_Variables = new(StringComparer.Ordinal);
    // The map's values in its order, for capturing the state without dictionary lookups.
    private readonly List<StoryVariable> m_VariableList = new();
    private readonly WalkSnapshot m_Snapshot = new();
    // Variables of a type this story does not know; each walk reports them as unhandled.
    private readonly List<StoryVariable> m_UnknownTyped = new();
    private readonly Comparison<StoryVariable> m_ByIndex = (a, b) => a.Index.CompareTo(b.Index);
    private readonly HashSet<string> m_VisitedNodes = new(StringComparer.Ordinal);
    private readonly List<string> m_ScratchLinks = new();
    private readonly bool m_EnableLogging;
    private readonly bool m_TrackVisitedNodes;
    private readonly IStoryRandom m_Random;

    private Chapter? m_CurrentChapter;
    private NodeData? m_CurrentNode;
    private bool m_Finished;
    private double m_PrevTime;
    private double m_CurrentTime;

    public event VariableChangeHandler? OnVariableChanged;
    public event ChapterChangeHandler? OnChapterChanged;
    public event NodeChangeHandler? OnNodeChanged;
    public event Action? OnStoryFinished;
    public event NodeEventHandler? OnEvent;

    /// <summary>Every node the walk enters, walked-through ones included (for the story tool's coverage).</summary>
    internal event Action<Chapter, NodeData>? NodeEntered;

    /// <summary>A story over its own copy of <paramref name="document"/>, with logging and visited tracking on.
    /// It does not enter any chapter: <see cref="SetState"/> starts the walk.</summary>
    public Story(Document document) : this(document, null) { }

    internal Story(Document document, StoryOptions? options)
    {
        ArgumentNullException.ThrowIfNull(document);
        options ??= new StoryOptions();
        m_EnableLogging = options.EnableLogging;
        m_TrackVisitedNodes = options.TrackVisitedNodes;
        m_Random = options.Random ?? s_Random;
        m_CurrentChoicesView = m_CurrentChoices.AsReadOnly();
        m_PrevTime = -1;
        m_CurrentTime = -1;
        m_Document = CopyWithKeysAsIds(document);
        InitState();
    }

    /// <summary>The choices of the resting node, disabled ones included, in offered order.</summary>
    public ReadOnlyCollection<StoryChoice> CurrentChoices => m_CurrentChoicesView;

    /// <summary>The resting node's default choice (not part of <see cref="CurrentChoices"/>), or null.</summary>
    public StoryChoice? DefaultChoice { get; private set; }

    /// <summary>The story reached an End node leading to "frontend".</summary>
    public bool IsFinished => m_Finished;

    internal Document Document => m_Document;

    /// <summary>Follows a choice to its target node. Whether the choice is enabled is the caller's concern.</summary>
    public void MakeChoice(StoryChoice choice)
    {
        ArgumentNullException.ThrowIfNull(choice);
        if (m_EnableLogging) this.Log("MakeChoice: " + choice.Text + " --> " + choice.Target);
        GoToNode(choice.Target, false);
    }

    private void InitState()
    {
        m_CurrentChapter = null;
        m_CurrentNode = null;
        m_Finished = false;
        ClearChoiceList();
        foreach (var (key, variable) in m_Document.Variables)
        {
            var story = AddVariable(key);
            story.ResetFrom(variable);
            if (variable.Type is not (VariableType.Bool or VariableType.Number or VariableType.String)) m_UnknownTyped.Add(story);
        }
    }

    private StoryVariable AddVariable(string id)
    {
        var variable = new StoryVariable(id, m_VariableList.Count, m_Snapshot);
        m_Variables[id] = variable;
        m_VariableList.Add(variable);
        return variable;
    }

    // The story's own full copy; records carry their map key as id, as the stored form would.
    private static Document CopyWithKeysAsIds(Document document)
    {
        var copy = document.DeepCopy();
        foreach (var (key, chapter) in copy.Chapters)
        {
            chapter.Id = key;
            foreach (var (nodeKey, node) in chapter.Nodes) node.Id = nodeKey;
            foreach (var (linkKey, link) in chapter.Links) link.Id = linkKey;
        }
        foreach (var (key, variable) in copy.Variables) variable.Id = key;
        foreach (var (key, group) in copy.VariableGroups) group.Id = key;
        return copy;
    }

    private int RandomRange(int min, int max) => m_Random.Range(min, max);

    /// <summary>A uniform shuffle in place.</summary>
    private void RandomizeList<T>(List<T> list)
    {
        for (var i = 0; i < list.Count - 1; i++)
        {
            var j = RandomRange(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
