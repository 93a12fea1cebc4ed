/*
 * Fills one Document through chained calls that each return the builder. Chapter selects the
 * chapter that later node and link calls write into, so it has to come before them, and a link's
 * source node has to be added before the link. Build hands out the same instance the builder
 * holds, so calls made afterwards still show in the returned document. The static helpers at the
 * end make the small records that configure callbacks assign to nodes and links.
 */
namespace Halcyra.LOOM.Tests;

/// <summary>Small story documents written in a few lines: chapters, nodes, links and variables.</summary>
public sealed class DocBuilder
{
    private readonly Document m_Document = new();
    private Chapter? m_Chapter;

    public static DocBuilder Create() => new();

    public DocBuilder Bool(string id, bool initial = false, bool persistent = false)
        => Var(id, VariableType.Bool, v => { v.InitialValueBool = initial; v.Persistent = persistent; });

    public DocBuilder Number(string id, int initial = 0, bool persistent = false)
        => Var(id, VariableType.Number, v => { v.InitialValueNumber = initial; v.Persistent = persistent; });

    public DocBuilder Text(string id, string initial = "", bool persistent = false)
        => Var(id, VariableType.String, v => { v.InitialValueString = initial; v.Persistent = persistent; });

    /// <summary>
    /// The callback runs after Id, Name and Type are set, so it can override them, but the variable
    /// is stored under the id passed in. Name is the id in upper case: "keep" gets "KEEP", so a
    /// test can tell which of the two a log message prints.
    /// </summary>
    public DocBuilder Var(string id, VariableType type, Action<Variable>? configure = null)
    {
        var v = new Variable { Id = id, Name = id.ToUpperInvariant(), Type = type };
        configure?.Invoke(v);
        m_Document.Variables.Add(id, v);
        return this;
    }

    public DocBuilder Group(string id, params string[] variableIds)
    {
        m_Document.VariableGroups.Add(id, new VariableGroup { Id = id, Name = id, VariableIds = variableIds });
        // The order is replaced by a copy with the new id at its end, so groups stand in call
        // order.
        m_Document.VariableGroupOrder = [.. m_Document.VariableGroupOrder, id];
        return this;
    }

    /// <summary>Starts a chapter; the first chapter is the start chapter. Listed in display order unless hidden.</summary>
    public DocBuilder Chapter(string id, string startNode, bool listed = true)
    {
        m_Chapter = new Chapter { Id = id, StartNode = startNode, Info = new ChapterInfo { Title = "T-" + id, Description = "D-" + id } };
        m_Document.Chapters.Add(id, m_Chapter);
        if (listed) m_Document.ChapterDisplayOrder = [.. m_Document.ChapterDisplayOrder, id];
        // Only an empty start chapter is filled, so later chapters leave it alone, and so does one
        // already set through With. An unlisted chapter can become the start too.
        if (m_Document.StartChapter.Length == 0) m_Document.StartChapter = id;
        return this;
    }

    /// <summary>
    /// The default target is assigned before the callback runs, so the callback has the last word
    /// on it.
    /// </summary>
    public DocBuilder Video(string id, string defaultTarget = "", Action<NodeData>? configure = null)
        => Node(id, NodeType.Video, n => { n.DefaultTarget = defaultTarget; configure?.Invoke(n); });

    public DocBuilder Branch(string id, string defaultTarget = "", Action<NodeData>? configure = null)
        => Node(id, NodeType.Branch, n => { n.DefaultTarget = defaultTarget; configure?.Invoke(n); });

    public DocBuilder Random(string id, Action<NodeData>? configure = null) => Node(id, NodeType.Random, configure);

    public DocBuilder End(string id, string nextChapter, Action<NodeData>? configure = null)
        => Node(id, NodeType.End, n => { n.NextChapter = nextChapter; configure?.Invoke(n); });

    public DocBuilder Node(string id, NodeType type, Action<NodeData>? configure = null)
    {
        var node = new NodeData { Id = id, Type = type, Title = "T-" + id };
        configure?.Invoke(node);
        Current.Nodes.Add(id, node);
        return this;
    }

    /// <summary>A link from <paramref name="from"/> (a node of the current chapter) to <paramref name="target"/>.</summary>
    public DocBuilder Link(string from, string id, string target, Action<LinkData>? configure = null)
    {
        // The chapter holds the link record and the source node only its id, in the order of the
        // Link calls. The target is not looked up here, so it may name a node that is added later.
        var link = new LinkData { Id = id, Target = target, Text = "Go " + id, Weight = 1, LocalizationId = 100 };
        configure?.Invoke(link);
        Current.Links.Add(id, link);
        var node = Current.Nodes[from];
        node.Links = [.. node.Links, id];
        return this;
    }

    public DocBuilder With(Action<Document> configure)
    {
        configure(m_Document);
        return this;
    }

    public Document Build() => m_Document;

    public override string ToString() => "doc";

    /// <summary>
    /// Node and Link reach the chapter through here, so using them too early fails with a clear
    /// message.
    /// </summary>
    private Chapter Current => m_Chapter ?? throw new InvalidOperationException("Add a chapter first");

    // Record helpers for configure callbacks.
    public static NodeAction Set(string variable, int value) => new() { Variable = variable, NumberAction = NumberActionType.Set, NumberValue = value };

    public static NodeAction Add(string variable, int value) => new() { Variable = variable, NumberAction = NumberActionType.Add, NumberValue = value };

    public static NodeEvent Event(string name, double ms, int value = 0) => new() { Event = name, Time = ms, Type = NodeEventType.Number, NumberValue = value };

    public static LinkCondition Greater(string variable, int value) => new() { Variable = variable, NumberOperator = NumberOperatorType.Greater, NumberValue = value };
}
