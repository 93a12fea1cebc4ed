/*
 * Builds story documents in code and saves them to a temporary folder. The static Chapter, Node
 * and Link helpers assemble a document and have to be called in that order, because Link looks up
 * the node it leaves from; a link's target may be added later. TwoChapters and SecondVisit use
 * them for ready-made stories, and ContentFixture uses them for its own. An instance is needed
 * only for Write and the folder, which its constructor creates and Dispose deletes.
 */
using Halcyra.LOOM;

namespace Halcyra.StoryTool.Tests;

/// <summary>Story documents written to temporary files for the tool to read.</summary>
public sealed class SampleStories : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "halcyra-storytool-" + Guid.NewGuid().ToString("N")[..8]);

    public SampleStories() => Directory.CreateDirectory(m_Folder);

    /// <summary>Two chapters: a film with two choices and a default, a branch on a counter, a random pick, and
    /// endings that lead on or back to the front end.</summary>
    public static Document TwoChapters()
    {
        // Intro leads to angry or calm, and both go on to check. Angry adds 2 to the score, so
        // from a score of 0 the condition "greater than 1" holds and the walk ends at end1 and
        // chapter c2. Calm leaves the score alone, so check falls to its default, dice, which
        // picks end1 or end2.
        var doc = new Document { StartChapter = "c1", ChapterDisplayOrder = ["c1", "c2"] };
        doc.Variables.Add("score", new Variable { Id = "score", Name = "Score", Type = VariableType.Number });
        doc.Variables.Add("met", new Variable { Id = "met", Name = "Met", Type = VariableType.Bool });
        var c1 = Chapter(doc, "c1", "intro");
        Node(c1, "intro", NodeType.Video, defaultTarget: "calm");
        Link(c1, "intro", "fight", "angry", "Fight");
        Link(c1, "intro", "talk", "calm", "Talk");
        Node(c1, "angry", NodeType.Video, defaultTarget: "check", actions: [new NodeAction { Variable = "score", NumberAction = NumberActionType.Add, NumberValue = 2 }]);
        Node(c1, "calm", NodeType.Video, defaultTarget: "check", actions: [new NodeAction { Variable = "met", BoolValue = true }]);
        Node(c1, "check", NodeType.Branch, defaultTarget: "dice");
        Link(c1, "check", "high", "end1", "", l => l.Conditions = [new LinkCondition { Variable = "score", NumberOperator = NumberOperatorType.Greater, NumberValue = 1 }]);
        Node(c1, "dice", NodeType.Random);
        Link(c1, "dice", "heads", "end1", "", l => l.Weight = 1);
        // A weight other than the default 1 is also what the graph test looks for, as the label
        // w=3.
        Link(c1, "dice", "tails", "end2", "", l => l.Weight = 3);
        Node(c1, "end1", NodeType.End, nextChapter: "c2");
        Node(c1, "end2", NodeType.End, nextChapter: "frontend");
        var c2 = Chapter(doc, "c2", "epilogue");
        Node(c2, "epilogue", NodeType.Video, defaultTarget: "fin");
        Node(c2, "fin", NodeType.End, nextChapter: "frontend");
        return doc;
    }

    /// <summary>One chapter whose second film ("secret") opens only when a persistent flag was set by an earlier
    /// play-through's other ending.</summary>
    public static Document SecondVisit()
    {
        // In a first game the flag is unset, so the answer is closed and the default leads to
        // plain, which sets the flag. Because it is persistent, a later game over that state finds
        // the answer open and can reach secret.
        var doc = new Document { StartChapter = "c1", ChapterDisplayOrder = ["c1"] };
        doc.Variables.Add("seen", new Variable { Id = "seen", Name = "Seen", Type = VariableType.Bool, Persistent = true });
        var c1 = Chapter(doc, "c1", "intro");
        Node(c1, "intro", NodeType.Video, defaultTarget: "plain");
        Link(c1, "intro", "answer", "secret", "Answer", l => l.Conditions = [new LinkCondition { Variable = "seen", BoolValue = true }]);
        Node(c1, "plain", NodeType.Video, defaultTarget: "end_plain", actions: [new NodeAction { Variable = "seen", BoolValue = true }]);
        Node(c1, "secret", NodeType.Video, defaultTarget: "end_secret");
        Node(c1, "end_plain", NodeType.End, nextChapter: "frontend");
        Node(c1, "end_secret", NodeType.End, nextChapter: "frontend");
        return doc;
    }

    public static Chapter Chapter(Document doc, string id, string start)
    {
        var chapter = new Chapter { Id = id, StartNode = start, Info = new ChapterInfo { Title = "Chapter " + id } };
        doc.Chapters.Add(id, chapter);
        return chapter;
    }

    /// <summary>
    /// The title is always "Node " plus the id, which the graph tests rely on when they look for
    /// labels. No actions means an empty array, not null.
    /// </summary>
    public static void Node(Chapter chapter, string id, NodeType type, string defaultTarget = "", string nextChapter = "", NodeAction[]? actions = null)
        => chapter.Nodes.Add(id, new NodeData { Id = id, Type = type, Title = "Node " + id, DefaultTarget = defaultTarget, NextChapter = nextChapter, Actions = actions ?? [] });

    /// <summary>
    /// The id is unique within the whole chapter, not just within the node, because the chapter
    /// keeps its links by id.
    /// </summary>
    public static void Link(Chapter chapter, string from, string id, string target, string text, Action<LinkData>? configure = null)
    {
        var link = new LinkData { Id = id, Target = target, Text = text, Weight = 1 };
        // Runs after the defaults are set, so a caller can override any of them, the weight for
        // instance.
        configure?.Invoke(link);
        chapter.Links.Add(id, link);
        // A link is stored with the chapter, while the node holds an ordered list of ids; both
        // entries are needed. The array is rebuilt with the new id last, so links keep the order
        // of the calls.
        chapter.Nodes[from].Links = [.. chapter.Nodes[from].Links, id];
    }

    /// <summary>Writes the document without checking it, so broken documents can be written too.</summary>
    public string Write(Document doc, string name = "Story.json")
    {
        // The same name overwrites the earlier file, so a test that needs two documents at once
        // passes a second name.
        var path = Path.Combine(m_Folder, name);
        DocumentFile.Save(doc, path, validate: false);
        return path;
    }

    public string Folder => m_Folder;

    public void Dispose()
    {
        try { Directory.Delete(m_Folder, true); }
        catch (IOException) { }
    }
}
