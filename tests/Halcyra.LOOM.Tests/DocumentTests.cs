/*
 * Tests the story document: how its maps are stored as arrays, the order in which its parts are
 * enumerated, the reading and writing of files, and the validator. Documents come from DocBuilder
 * chains, where nodes and links belong to the chapter named before them. The broken-file cases
 * save a valid document as JSON, damage the text, and expect a refusal that names the place. Graph
 * faults such as an unreachable node are only warnings and leave the document without errors.
 */
using System.Text;
using Halcyra.Engine;
using Xunit;
using static Halcyra.LOOM.Tests.DocBuilder;

namespace Halcyra.LOOM.Tests;

public class DocumentTests
{
    [Fact]
    public void StoringAMapUsesEachKeyAsTheStoredId()
    {
        // The first entry's key and Id differ on purpose. Storing must write the key, so the array
        // reads renamed, b and the old id is gone; reading back gives the same keys in the same
        // order.
        var map = new Dictionary<string, NodeData> { ["renamed"] = new() { Id = "old" }, ["b"] = new() { Id = "b" } };
        SerializationHelper.SerializeDict(map, out var array);
        Assert.Equal(["renamed", "b"], array.Select(n => n.Id));
        SerializationHelper.DeserializeDict(array, out var back);
        Assert.Equal(["renamed", "b"], back.Keys);
    }

    [Fact]
    public void MissingMapOrArrayLogsTheRecordTypeAndGivesAnEmptyOne()
    {
        using var host = new HeadlessHost();
        // Null input does not throw: it logs an error with the record's full type name and gives
        // an empty result. The host is there to supply the log.
        SerializationHelper.SerializeDict<Chapter>(null, out var array);
        SerializationHelper.DeserializeDict<NodeData>(null, out var map);
        Assert.Empty(array);
        Assert.Empty(map);
        Assert.Equal(
            ["[DocumentSerialization] Dictionary was null when serializing (Halcyra.LOOM.Chapter)",
             "[DocumentSerialization] Array was null when deserializing (Halcyra.LOOM.NodeData)"],
            host.Engine.Log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message));
    }

    [Fact]
    public void RepeatedStoredIdCannotBeConverted()
    {
        // An array can hold the same id twice but a map cannot, so the conversion throws and names
        // the id instead of letting one record replace the other.
        var e = Assert.Throws<InvalidDataException>(() => SerializationHelper.DeserializeDict(new[] { new LinkData { Id = "x" }, new LinkData { Id = "x" } }, out _));
        Assert.Contains("'x'", e.Message);
    }

    /// <summary>
    /// In the larger case s gives its default target d, then x and y through its links; d adds z;
    /// the links from x to z and s add nothing, as both have been reached already. Nothing leads to
    /// lonely, so the result is s, d, x, y, z. An empty start node yields no nodes.
    /// </summary>
    public static TheoryData<string, DocBuilder, string[]> NodeOrders => new()
    {
        { "empty start node", Create().Chapter("c", "").Video("a"), [] },
        {
            "breadth-first, default target before links, a node reached twice yielded once, unreachable left out",
            Create().Chapter("c", "s")
                .Branch("s", "d").Link("s", "l1", "x").Link("s", "l2", "y")
                .Video("d").Link("d", "l3", "z")
                .Video("x").Link("x", "l4", "z").Link("x", "l5", "s")
                .Video("y").Video("z").Video("lonely"),
            ["s", "d", "x", "y", "z"]
        },
    };

    [Theory]
    [MemberData(nameof(NodeOrders))]
    public void ChapterEnumeratesReachableNodesBreadthFirst(string name, DocBuilder doc, string[] expected)
    {
        var chapter = doc.Build().Chapters["c"];
        var order = new List<string>();
        foreach (var node in chapter) order.Add(node.Id);
        Assert.True(expected.SequenceEqual(order), name + ": " + string.Join(",", order));
    }

    [Fact]
    public void DocumentEnumeratesListedChaptersAndGroupsInDisplayOrder()
    {
        // The chapter hidden is in the document but not listed, so enumeration must pass over it.
        var doc = Create().Number("n").Number("m")
            .Chapter("c2", "a").Video("a").Chapter("hidden", "a", listed: false).Video("a").Chapter("c1", "a").Video("a")
            .Group("g2", "m").Group("g1", "n").Build();
        // Set against the building order c2, c1, to show that this list decides. The groups keep
        // the order they were added in, g2 before g1.
        doc.ChapterDisplayOrder = ["c1", "c2"];
        var chapters = new List<string>();
        foreach (var c in doc) chapters.Add(c.Id);
        Assert.Equal(["c1", "c2"], chapters);
        Assert.Equal(["g2", "g1"], doc.GetVariableGroups().Select(g => g.Id));
        var iterator = doc.GetEnumerator();
        iterator.MoveNext();
        // The enumerator runs forward only; starting over takes a new one from GetEnumerator.
        Assert.Throws<NotSupportedException>(iterator.Reset);
    }

    [Fact]
    public void SaveLoadSaveKeepsTheFileByteForByteWithAuthoringFields()
    {
        using var host = new HeadlessHost();
        var json = """
        {
          "StartChapter": "c1", "ChapterDisplayOrder": ["c1"], "VariableGroupOrder": ["g"],
          "AppVersion": "3.1", "SelectedChapter": "c1", "NextLocalizationId": 7, "VariableDisplayOrder": ["v"],
          "m_Chapters": [ { "Id": "c1", "Info": { "Title": "One", "Description": "" }, "StartNode": "n1", "Transform": 4, "Comments": 2,
             "m_Nodes": [ { "Id": "n1", "Type": 0, "Title": "Start", "X": 12.5, "Y": -3, "Color": "#ff0000", "ChoiceStartTime": 1500.25,
                            "Actions": [ { "Variable": "v", "NumberAction": 1, "NumberValue": 2, "Guid": "g-1" } ],
                            "Events": [ { "Event": "E", "Time": 10, "Guid": "g-2" } ], "Parameters": [ { "Name": "UI", "Guid": "g-3" } ] } ],
             "m_Links": [] } ],
          "m_Variables": [ { "Id": "v", "Name": "Score", "Type": 1, "ExternalUsage": 3 } ],
          "m_VariableGroups": [ { "Id": "g", "Name": "G", "VariableIds": ["v"] } ]
        }
        """;
        var first = DocumentFile.Parse(json, "Story.json");
        Assert.True(first.Success, first.ErrorText);
        Assert.Equal("Score", first.Document!.Variables["v"].Name);
        // The engine's own record reader runs the same hooks, nested records first.
        Assert.Equal("Start", JsonRecords.FromJson<Document>(json).Chapters["c1"].Nodes["n1"].Title);
        var saved = DocumentFile.ToUtf8(first.Document);
        var text = Encoding.UTF8.GetString(saved);
        foreach (var kept in new[] { "\"AppVersion\": \"3.1\"", "\"NextLocalizationId\": 7", "\"Transform\": 4", "\"X\": 12.5", "\"Color\": \"#ff0000\"", "\"Guid\": \"g-3\"", "\"ExternalUsage\": 3", "\"Type\": 1" })
            Assert.Contains(kept, text);
        Assert.DoesNotContain("Invoked", text);
        Directory.CreateDirectory(host.Engine.Folders.PersistentDataPath);
        var path = Path.Combine(host.Engine.Folders.PersistentDataPath, "Story.json");
        // The second round goes through Load and Save on a real file, where the first used Parse
        // and ToUtf8 in memory. Save writes over the file just loaded and must leave its bytes
        // unchanged.
        File.WriteAllBytes(path, saved);
        var second = DocumentFile.Load(path);
        DocumentFile.Save(second, path);
        Assert.Equal(saved, File.ReadAllBytes(path));
    }

    /// <summary>
    /// The sound document that the broken-file tests damage: nodes a and b lead to each other
    /// through the links go and back, and an action on a sets v. The search texts in BrokenFiles
    /// rely on these ids, so a change here needs one there.
    /// </summary>
    private static Document Valid() => Create().Number("v").Chapter("c1", "a")
        .Video("a", configure: n => n.Actions = [Set("v", 1)]).Link("a", "go", "b").Video("b", "a").Link("b", "back", "a").Build();

    /// <summary>
    /// Each row holds a label, an edit of the saved text and a part of the expected error. The
    /// edits match the writer's own spacing and line breaks: "go" followed directly by a line break
    /// hits the entry in the node's Links list and not the link's own Id. Renaming id b to a leaves
    /// two nodes called a, hence the error about a repeated id.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> BrokenFiles => new()
    {
        { "not JSON", t => t[..40], "Story.json: error: document: not valid JSON" },
        { "null document", _ => "null", "Story.json: error: document: the file holds null" },
        { "dangling link target", t => t.Replace("\"Target\": \"b\"", "\"Target\": \"nowhere\""), "Story.json: error: chapter 'c1', link 'go': the link's target 'nowhere' names no node" },
        { "repeated node id", t => t.Replace("\"Id\": \"b\"", "\"Id\": \"a\""), "Story.json: error: chapter 'c1', node 'a': the NodeData id appears more than once in m_Nodes" },
        { "empty chapter id", t => t.Replace("\"Id\": \"c1\"", "\"Id\": \"\""), "Story.json: error: chapter '': m_Chapters[0] has an empty id" },
        { "node naming a missing link", t => t.Replace("\"go\"\n", "\"gone\"\n"), "Story.json: error: chapter 'c1', node 'a': the node's Links names 'gone'" },
        { "unknown variable in an action", t => t.Replace("\"Variable\": \"v\"", "\"Variable\": \"ghost\""), "Story.json: error: chapter 'c1', node 'a', variable 'ghost': action names a variable that does not exist" },
        { "missing start chapter", t => t.Replace("\"StartChapter\": \"c1\"", "\"StartChapter\": \"c9\""), "Story.json: error: chapter 'c9': StartChapter names a chapter that does not exist" },
        { "display order naming a missing chapter", t => t.Replace("\"ChapterDisplayOrder\": [\n    \"c1\"", "\"ChapterDisplayOrder\": [\n    \"c1\", \"c7\""), "Story.json: error: document: ChapterDisplayOrder names 'c7'" },
        { "empty record in a node's list", t => t.Replace("\"Actions\": [", "\"Actions\": [ null,"), "Story.json: error: chapter 'c1', node 'a': Actions[0] is empty (null)" },
        { "missing stored array", t => t.Replace("\"m_Links\"", "\"m_Ignored\""), "Story.json: error: chapter 'c1': the stored array m_Links is missing" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileIsRefusedNamingFileRecordAndId(string name, Func<string, string> breakIt, string expected)
    {
        var text = Encoding.UTF8.GetString(DocumentFile.ToUtf8(Valid()));
        var broken = breakIt(text);
        // Guards the test data: if a search text no longer occurs in the saved form, the edit
        // changes nothing and the test stops here, rather than blaming the parser.
        Assert.NotEqual(text, broken);
        var result = DocumentFile.Parse(broken, "Story.json");
        Assert.False(result.Success, name);
        Assert.Null(result.Document);
        // Only a part is looked for, because one edit can cause several errors; an emptied chapter
        // id, for instance, also leaves StartChapter without its chapter.
        Assert.True(result.ErrorText.Contains(expected, StringComparison.Ordinal), name + ":\n" + result.ErrorText);
    }

    [Fact]
    public void LoadAndSaveRefuseBrokenDocumentsWithTheirErrors()
    {
        using var host = new HeadlessHost();
        Directory.CreateDirectory(host.Engine.Folders.PersistentDataPath);
        var path = Path.Combine(host.Engine.Folders.PersistentDataPath, "Broken.json");
        var doc = Valid();
        doc.Chapters["c1"].Links["go"].Target = "nowhere";
        // Save validates before it writes, so a refused document must leave no file behind.
        var e = Assert.Throws<DocumentException>(() => DocumentFile.Save(doc, path));
        Assert.Contains("link 'go'", e.Message);
        Assert.False(File.Exists(path));
        // Skipping validation is how the broken document gets to disk, so that Load can be seen
        // refusing it.
        DocumentFile.Save(doc, path, validate: false);
        var load = Assert.Throws<DocumentException>(() => DocumentFile.Load(path));
        Assert.StartsWith(path + ": error: chapter 'c1', link 'go'", load.Message);
        // A missing file gives a failed result from TryLoad, not an exception.
        Assert.False(DocumentFile.TryLoad(path + ".missing").Success);
    }

    /// <summary>
    /// In the branch loop b1 and b2 are each other's default target, so the story would go round
    /// without a film. The last row does the same across chapters: e ends into chapter d, whose
    /// start node f ends into c, which starts at e again. A node of another chapter is written with
    /// its chapter, as d/f.
    /// </summary>
    public static TheoryData<string, DocBuilder, string> Warnings => new()
    {
        { "unreachable node", Create().Chapter("c", "a").Video("a", "a").Video("lost", "a"), "chapter 'c', node 'lost': no path from the chapter's start node reaches this node" },
        { "video without a way out", Create().Chapter("c", "a").Video("a"), "chapter 'c', node 'a': the Video node has no way out" },
        { "branch loop without a film", Create().Chapter("c", "b1").Branch("b1", "b2").Branch("b2", "b1"), "chapter 'c', node 'b1': a loop of nodes without a Video node (b1 -> b2)" },
        { "random without links", Create().Chapter("c", "r").Random("r"), "chapter 'c', node 'r': the Random node has no links" },
        { "end naming no chapter", Create().Chapter("c", "e").End("e", ""), "chapter 'c', node 'e': the End node names no chapter" },
        { "loop across chapters through End nodes", Create().Chapter("c", "e").End("e", "d").Chapter("d", "f").End("f", "c"), "a loop of nodes without a Video node (e -> d/f)" },
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public void ValidatorWarnsAboutGraphFaults(string name, DocBuilder doc, string expected)
    {
        var issues = DocumentValidator.Validate(doc.Build());
        Assert.False(DocumentValidator.HasErrors(issues), name + ": " + string.Join("\n", issues));
        // Most rows give the whole warning from its location on, but the last gives only the
        // middle of one, so a contained match is accepted too.
        Assert.True(issues.Any(i => i.ToString() == "warning: " + expected || i.ToString().Contains(expected, StringComparison.Ordinal)), name + ":\n" + string.Join("\n", issues));
    }

    /// <summary>
    /// The End node names frontend, which is no chapter of this document, and the variable v is
    /// used nowhere; neither may bring a finding.
    /// </summary>
    [Fact]
    public void WellFormedDocumentHasNoFindings()
        => Assert.Empty(DocumentValidator.Validate(Create().Number("v").Chapter("c1", "a").Video("a", "e").End("e", "frontend").Build()));
}
