/*
 * Provides the chained calls with which a story is written in code and collects the result in a
 * Document. StoryAuthoring holds the document and hands out choice ids, ChapterAuthoring adds
 * nodes and numbers the links of one chapter, and NodeAuthoring fills in one node and returns
 * itself so that calls can be chained. Ids and start points follow from call order, so inserting a
 * call early renumbers what comes after it. Target ids and variable names are stored without
 * checking that they exist.
 */
using Halcyra.ContentBuilder.Sources;
using Halcyra.LOOM;

namespace Halcyra.ContentBuilder.Story;

/// <summary>Builds a story document in code: variables, chapters, and the localisation ids of choice texts.</summary>
internal sealed class StoryAuthoring
{
    /// <summary>
    /// Choice texts by key; only the English one goes into the document, next to the localisation
    /// id.
    /// </summary>
    private readonly IReadOnlyDictionary<string, Translations> _Choices;
    private readonly List<string> _VariableOrder = [];

    public StoryAuthoring(IReadOnlyDictionary<string, Translations> choices) => _Choices = choices;

    public Document Document { get; } = new();

    /// <summary>Choice keys by localisation id, in the order the ids were handed out (ids start at 1).</summary>
    public List<string> ChoiceKeys { get; } = [];

    /// <summary>
    /// The id doubles as the display name. All three initial values are stored whatever the type,
    /// so the caller names the one that fits, as in initialNumber: 3. Adding an id twice throws.
    /// </summary>
    public void Variable(string id, VariableType type, bool persistent = false, bool initialBool = false, int initialNumber = 0, string initialString = "")
    {
        Document.Variables.Add(id, new Variable
        {
            Id = id, Name = id, Type = type, Persistent = persistent,
            InitialValueBool = initialBool, InitialValueNumber = initialNumber, InitialValueString = initialString,
        });
        _VariableOrder.Add(id);
    }

    public void Group(string id, string name, params string[] variableIds)
    {
        Document.VariableGroups.Add(id, new VariableGroup { Id = id, Name = name, VariableIds = variableIds });
        // The order is kept apart from the groups themselves and rebuilt with the new id at the
        // end, so groups are listed as they were declared.
        Document.VariableGroupOrder = [.. Document.VariableGroupOrder, id];
    }

    public VariableType TypeOf(string variable) => Document.Variables[variable].Type;

    public ChapterAuthoring Chapter(string id, string title, string description)
    {
        var chapter = new Chapter { Id = id, Info = new ChapterInfo { Title = title, Description = description } };
        Document.Chapters.Add(id, chapter);
        Document.ChapterDisplayOrder = [.. Document.ChapterDisplayOrder, id];
        // Only the first chapter finds StartChapter empty, so later calls leave it alone.
        if (Document.StartChapter.Length == 0) Document.StartChapter = id;
        return new ChapterAuthoring(this, chapter);
    }

    /// <summary>The English text of a choice and a fresh localisation id for it.</summary>
    public (string Text, int LocalizationId) NewChoiceText(string key)
    {
        // An unknown key stops the build before an id is used up, and the message names the key.
        if (!_Choices.TryGetValue(key, out var text)) throw new InvalidDataException("choices.json has no choice " + key);
        ChoiceKeys.Add(key);
        // The count after adding is the new id: the first choice gets 1. A key used again gets a
        // fresh id and a second entry, so the three back_menu choices have three ids.
        return (text.en, ChoiceKeys.Count);
    }
}

/// <summary>Adds nodes and links to one chapter.</summary>
internal sealed class ChapterAuthoring(StoryAuthoring story, Chapter chapter)
{
    /// <summary>
    /// Counts the links of this chapter alone, so adding one does not renumber those of other
    /// chapters.
    /// </summary>
    private int _LinkCount;

    public StoryAuthoring Story => story;
    public Chapter Chapter => chapter;

    /// <summary>
    /// The four node kinds share Add and differ in the type and in the one field, if any, that the
    /// callback sets: the film for Video and the next chapter for End.
    /// </summary>
    public NodeAuthoring Video(string id, string title, string film) => Add(id, title, NodeType.Video, n => n.VideoFile = film);
    public NodeAuthoring Branch(string id, string title) => Add(id, title, NodeType.Branch, _ => { });
    public NodeAuthoring Random(string id, string title) => Add(id, title, NodeType.Random, _ => { });
    public NodeAuthoring End(string id, string title, string nextChapter) => Add(id, title, NodeType.End, n => n.NextChapter = nextChapter);

    /// <summary>Goes on authoring a node added earlier.</summary>
    public NodeAuthoring Existing(string id) => new(this, chapter.Nodes[id]);

    internal string AddLink(LinkData link)
    {
        // Choices and unseen links share the counter, so the first link in ch1 is ch1_link01. D2
        // pads to two digits but does not cut: the hundredth would be ch1_link100.
        link.Id = $"{chapter.Id}_link{++_LinkCount:D2}";
        chapter.Links.Add(link.Id, link);
        return link.Id;
    }

    private NodeAuthoring Add(string id, string title, NodeType type, Action<NodeData> setup)
    {
        var node = new NodeData { Id = id, Title = title, Type = type };
        setup(node);
        chapter.Nodes.Add(id, node);
        // The first node added becomes the chapter's entry, so a chapter must begin with its
        // opening node: c1_ferry for ch1.
        if (chapter.StartNode.Length == 0) chapter.StartNode = id;
        return new NodeAuthoring(this, node);
    }
}

/// <summary>Fills in one node: its links, window, actions, events and parameters.</summary>
internal sealed class NodeAuthoring(ChapterAuthoring chapter, NodeData node)
{
    public NodeData Node => node;

    /// <summary>A choice offered to the player; all conditions must hold.</summary>
    public NodeAuthoring Choice(string key, string target, params LinkCondition[] conditions)
        => AddChoice(key, target, LinkConditionMode.And, conditions);

    /// <summary>A choice offered to the player when any one of its conditions holds.</summary>
    public NodeAuthoring ChoiceAny(string key, string target, params LinkCondition[] conditions)
        => AddChoice(key, target, LinkConditionMode.Or, conditions);

    /// <summary>An unseen link of a Branch or Random node.</summary>
    public NodeAuthoring Link(string label, string target, LinkConditionMode mode = LinkConditionMode.And, int weight = 0, params LinkCondition[] conditions)
    {
        // The label is not a player-facing text, so it draws no choice id; -1 cannot clash with
        // the real ids, which start at 1.
        var id = chapter.AddLink(new LinkData { Text = label, Target = target, ConditionMode = mode, Conditions = conditions, Weight = weight, LocalizationId = -1 });
        node.Links = [.. node.Links, id];
        return this;
    }

    /// <summary>
    /// Holds a single target, so a second call replaces the first.
    /// </summary>
    public NodeAuthoring Default(string target) { node.DefaultTarget = target; return this; }

    /// <summary>The choice window: opening time and, when given, its own length (both milliseconds).</summary>
    public NodeAuthoring Window(double startMs, double? durationMs = null)
    {
        node.ChoiceStartTime = startMs;
        // The flag tells "no length given" apart from a length of 0. Window(500, 15000) sets it
        // and stores 15000; Window(2000) clears it and stores 0.
        node.ChoiceDurationOverride = durationMs.HasValue;
        node.ChoiceDuration = durationMs ?? 0;
        return this;
    }

    public NodeAuthoring Loop() { node.VideoLoop = true; return this; }
    public NodeAuthoring Shuffle() { node.RandomizeChoices = true; return this; }
    public NodeAuthoring Describe(string description) { node.Description = description; return this; }
    /// <summary>
    /// Appends, so actions keep their written order and a later call adds to the earlier ones,
    /// which EndingNode relies on.
    /// </summary>
    public NodeAuthoring Do(params NodeAction[] actions) { node.Actions = [.. node.Actions, .. actions]; return this; }
    public NodeAuthoring On(params NodeEvent[] events) { node.Events = [.. node.Events, .. events]; return this; }

    /// <summary>
    /// The C# type of the value picks the overload and with it the stored type: ParamFrom is
    /// separate because a variable name is a string too and would otherwise be stored as text.
    /// </summary>
    public NodeAuthoring Param(string name, string value) => AddParam(new NodeParameter { Name = name, Type = NodeEventType.String, StringValue = value });
    public NodeAuthoring Param(string name, int value) => AddParam(new NodeParameter { Name = name, Type = NodeEventType.Number, NumberValue = value });
    public NodeAuthoring Param(string name, bool value) => AddParam(new NodeParameter { Name = name, Type = NodeEventType.Bool, BoolValue = value });
    public NodeAuthoring ParamFrom(string name, string variable) => AddParam(new NodeParameter { Name = name, Type = NodeEventType.Variable, Variable = variable });

    /// <summary>Chooses the node's panel by the game scene's panel object name.</summary>
    public NodeAuthoring Panel(string panelName) => Param("UI", panelName);

    /// <summary>
    /// Appends without looking for the name, so setting a parameter twice, including Panel's "UI",
    /// leaves two entries.
    /// </summary>
    private NodeAuthoring AddParam(NodeParameter p) { node.Parameters = [.. node.Parameters, p]; return this; }

    private NodeAuthoring AddChoice(string key, string target, LinkConditionMode mode, LinkCondition[] conditions)
    {
        // The text is fetched first, so a missing key throws before a link is numbered or added to
        // the chapter.
        var (text, locId) = chapter.Story.NewChoiceText(key);
        var id = chapter.AddLink(new LinkData { Text = text, Target = target, ConditionMode = mode, Conditions = conditions, LocalizationId = locId });
        node.Links = [.. node.Links, id];
        return this;
    }
}
