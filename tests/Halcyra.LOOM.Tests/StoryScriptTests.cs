/*
 * Checks the conversion between stored story documents and script text, in both directions, and
 * the errors given for scripts and documents that cannot be converted. The round-trip tests differ
 * only in where their documents come from, and all pass them to one helper that compares stored
 * bytes and script text. The fault tests compile small scripts held in memory and compare the
 * reported position and wording. Random input comes from fixed seeds, so a failure can be
 * repeated.
 */
using System.Text;
using System.Text.Json.Nodes;
using Halcyra.LOOM.Bench;
using Halcyra.LOOM.Script;
using Xunit;

namespace Halcyra.LOOM.Tests;

public class StoryScriptTests
{
    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder to the first one holding the solution file, since
        // the demo story is read from the repository and not from the build output.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Halcyra.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Halcyra.sln");
    }

    private static byte[] Stored(Document d) => DocumentFile.ToUtf8(d);

    /// <summary>
    /// Sends a document built in memory through its stored form, so a round trip starts from what
    /// loading would give. The second parse runs only on failure, to put the issues into the
    /// message.
    /// </summary>
    private static Document Reload(Document d) => DocumentFile.Parse(Stored(d), "Story.json").Document
        ?? throw new InvalidOperationException(string.Join("; ", DocumentFile.Parse(Stored(d), "Story.json").Issues));

    /// <summary>
    /// Lists all the compile errors in the failure message, so a broken round trip shows its cause.
    /// </summary>
    private static Document CompileOrFail(IReadOnlyList<ScriptFile> files)
    {
        var result = StoryScript.Compile(files);
        Assert.True(result.Success, string.Join("\n", result.Errors));
        return result.Document!;
    }

    // Document to script to document gives the same stored bytes, and that script compiled and written again gives
    // the same text.
    private static void AssertRoundTrips(Document document)
    {
        // The byte comparison catches data lost or altered on the way through the script; the text
        // comparison catches a writer whose output changes from one pass to the next.
        var script = StoryScript.Decompile(document);
        var back = CompileOrFail(script);
        Assert.Equal(Encoding.UTF8.GetString(Stored(document)), Encoding.UTF8.GetString(Stored(back)));
        var again = StoryScript.Decompile(back);
        // Comparing the names in order also proves the file counts equal, so the loop below can
        // index both lists.
        Assert.Equal(script.Select(f => f.Name), again.Select(f => f.Name));
        for (var i = 0; i < script.Count; i++) Assert.Equal(script[i].Text, again[i].Text);
    }

    [Fact]
    public void The_demo_story_and_the_generated_ten_thousand_node_story_round_trip_both_ways()
    {
        AssertRoundTrips(DocumentFile.Load(Path.Combine(RepositoryRoot(), "content", "story", "Story.json")));
        AssertRoundTrips(Reload(GeneratedStory.Create()));
    }

    [Fact]
    public void Random_documents_round_trip_both_ways()
    {
        // The loop index is the seed, so the same 300 documents are tried in each run.
        for (var seed = 0; seed < 300; seed++) AssertRoundTrips(Reload(RandomDocuments.Create(new Random(seed))));
    }

    // Fields no statement writes (authoring data, values in slots their type does not use, odd times and names)
    // come back as settings: any field of the stored demo changed to another value of its kind still round-trips.
    [Fact]
    public void Any_stored_field_changed_still_round_trips()
    {
        var original = JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryRoot(), "content", "story", "Story.json")))!;
        var fields = new List<(JsonObject Owner, string Key)>();
        // Collects the owner and key of each plain value, not the value itself, so that it can be
        // replaced in place later. JSON nulls arrive as C# null and are passed over, as are plain
        // values standing directly in an array.
        void Collect(JsonNode? node)
        {
            if (node is JsonObject o)
                foreach (var (k, v) in o.ToList())
                {
                    // The excluded keys hold identities and references, where a random value would
                    // break the story's structure instead of giving another value of the same
                    // kind.
                    if (v is JsonValue && k is not ("Id" or "Variable" or "OtherVariable" or "Target" or "DefaultTarget" or "StartNode" or "StartChapter" or "NextChapter")) fields.Add((o, k));
                    Collect(v);
                }
            else if (node is JsonArray a) foreach (var i in a) Collect(i);
        }
        Collect(original);
        // One seeded generator drives both the shuffle and the new values, so the same changes are
        // made in each run.
        var rng = new Random(7);
        // These texts strain the script's quoting: quotes, a backslash, a line break,
        // right-to-left and wide characters, and texts that look like comments, settings, values
        // or arrows.
        string[] texts = ["", "x", "two words", "quote \" and \\ and\nnew line", "العربية", "日本語", "#not a comment", "[bracket]", "true", "->"];
        var tried = 0;
        foreach (var (owner, key) in fields.OrderBy(_ => rng.Next()).Take(400))
        {
            // A JsonNode can have just one parent; the clone has none, so it can be put back at
            // the end of the pass.
            var before = owner[key]!.DeepClone();
            // JSON has a single number kind, so the key decides which numbers are sensible. Times
            // get fractions, negatives or whole milliseconds: a draw of 3500 gives 3500 / 7.0 =
            // 500. Keys that choose a type, operator, action or mode get 0 to 3, and other numbers
            // get -100 to 99.
            owner[key] = before.GetValueKind() switch
            {
                System.Text.Json.JsonValueKind.String => texts[rng.Next(texts.Length)],
                System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False => !before.GetValue<bool>(),
                _ when key is "Time" or "ChoiceStartTime" or "ChoiceDuration" or "X" or "Y" => (JsonNode)(rng.Next(3) switch { 0 => rng.Next(-5000, 500000) / 7.0, 1 => 0.25, _ => 61001 }),
                _ when key is "Type" or "BoolOperator" or "NumberOperator" or "StringOperator" or "BoolAction" or "NumberAction" or "StringAction" or "ConditionMode" => rng.Next(0, 4),
                _ => rng.Next(-100, 100),
            };
            // A changed value may make the document fail to load; such a document has nothing to
            // round-trip and is not counted.
            var loaded = DocumentFile.Parse(original.ToJsonString(), "Story.json");
            if (loaded.Document is not null)
            {
                AssertRoundTrips(loaded.Document);
                tried++;
            }
            // Putting the value back keeps each tried document one field away from the stored
            // demo.
            owner[key] = before;
        }
        // Guards against a pass in which nearly all the changed documents were refused: of at most
        // 400, more than 300 must have loaded.
        Assert.True(tried > 300, $"only {tried} changed documents loaded");
    }

    /// <summary>
    /// Each row holds a label, a chapter body and the expected error. Positions count from 1, as if
    /// the body began the file: in "  do Trsut += 1" on the second line the name starts at column
    /// 6, giving 2:6, which the test moves to 3:6. The row with an empty body stands for a scene
    /// with no chapter line, which the test builds itself.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "unknown variable", "scene a\n  do Trsut += 1\n", "ch.story:2:6: there is no variable 'Trsut'; declare it with 'var Trsut number'" },
        { "unknown target", "scene a\n  film A\n  choice \"Go\" -> b2\nscene b\n", "ch.story:3:18: there is no node 'b2' in chapter 'c' (did you mean 'b'?)" },
        { "bool compared with a number", "scene a\n  choice \"Go\" -> a if Flag > 1\n", "ch.story:2:28: 'Flag' is a bool; only numbers compare with > and <" },
        { "text given to a number", "scene a\n  do Count = \"three\"\n", "ch.story:2:14: 'Count' is a number and cannot take a text; write a whole number such as 3" },
        { "bad time", "scene a\n  choices at 1:5\n", "ch.story:2:14: '1:5' is not a time; write minutes:seconds.milliseconds" },
        { "mixed and/or", "scene a\n  choice -> a if Flag == true and Count > 1 or Count < 0\n", "ch.story:2:45: a link's conditions are joined all by 'and' or all by 'or'" },
        { "unknown statement", "scene a\n  flim A\n", "ch.story:2:3: 'flim' is not a statement of a node; a node has description, body, film" },
        { "node outside a chapter", "", "" },
        { "unclosed text", "scene a \"Title\n", "ch.story:1:9: the text has no closing double quote" },
        { "unknown setting", "scene a [Colour \"red\"]\n", "ch.story:1:10: the node line has no stored field 'Colour'" },
        { "end to a missing chapter", "end a -> ch9\n", "ch.story:1:10: there is no chapter 'ch9'" },
        { "node declared twice", "scene a\nscene a\n", "ch.story:2:7: the node 'a' is already declared at ch.story:1" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_reported_with_file_line_column_and_what_to_do(string name, string chapterBody, string expected)
    {
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
        // Supplies what the chapter bodies rely on: the start chapter c, a number Count and a bool
        // Flag.
        var story = new ScriptFile("story.story", "story\n  start c\nvar Count number\nvar Flag bool\n");
        if (chapterBody.Length == 0)
        {
            var result = StoryScript.Compile([story, new ScriptFile("ch.story", "scene a\n")]);
            Assert.Equal("ch.story:1:1: a 'scene' must come after a 'chapter' line in the same file", Assert.Single(result.Errors).ToString());
            return;
        }
        var compiled = StoryScript.Compile([story, new ScriptFile("ch.story", "chapter c \"C\"\n" + chapterBody.Replace("\n", "\n", StringComparison.Ordinal))]);
        Assert.False(compiled.Success);
        // Single also checks that one fault does not set off further errors.
        var error = Assert.Single(compiled.Errors).ToString();
        // The chapter line is line 1 of the file, so the body's lines are one further down.
        var shifted = System.Text.RegularExpressions.Regex.Replace(expected, @"^ch\.story:(\d+):", m => $"ch.story:{int.Parse(m.Groups[1].Value) + 1}:");
        // The duplicate node's message names a second position, which needs the same shift: "at
        // ch.story:1" becomes "at ch.story:2".
        shifted = System.Text.RegularExpressions.Regex.Replace(shifted, @"at ch\.story:(\d+)", m => $"at ch.story:{int.Parse(m.Groups[1].Value) + 1}");
        // Only the start is compared, so a row may leave off the end of a long message, such as
        // the rest of a list of statements.
        Assert.StartsWith(shifted, error);
    }

    [Fact]
    public void Every_fault_of_a_script_is_listed_not_only_the_first()
    {
        // Three independent faults, two undeclared variables and a missing target, must come back
        // in source order. Columns point at the offending word: "nowhere" starts at column 14.
        var result = StoryScript.Compile([new ScriptFile("a.story", "chapter c\nscene a\n  do X = 1\n  do Y = 2\n  default -> nowhere\n")]);
        Assert.Equal(["a.story:3:6", "a.story:4:6", "a.story:5:14"], result.Errors.Select(e => $"{e.File}:{e.Line}:{e.Column}"));
    }

    // A link a script cannot place (no node offers it, or two do) is refused with the reason, never dropped.
    [Theory]
    [InlineData("unused", "chapter 'c0': the link 'spare' is named by no node's Links")]
    [InlineData("shared", "chapter 'c0': the link 'c0n0l0' is named by more than one node's Links")]
    public void A_link_the_script_cannot_place_is_refused_not_lost(string kind, string message)
    {
        Document? document = null;
        // Tries seeds until a document has a first node with a link and at least one other node,
        // which is enough to build either fault.
        for (var seed = 0; document is null; seed++)
        {
            var candidate = RandomDocuments.Create(new Random(seed));
            var chapter = candidate.Chapters["c0"];
            if (!chapter.Nodes.TryGetValue("c0n0", out var first) || first.Links.Length == 0 || chapter.Nodes.Count < 2) continue;
            // "unused" adds a link to the chapter that no node lists; "shared" makes the second
            // node list the first node's link as well.
            if (kind == "unused") chapter.Links.Add("spare", new LinkData { Id = "spare", Target = "c0n0" });
            else chapter.Nodes["c0n1"].Links = [.. chapter.Nodes["c0n1"].Links, first.Links[0]];
            document = candidate;
        }
        var e = Assert.Throws<InvalidOperationException>(() => StoryScript.Decompile(document));
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// The digits after the point are a fraction of a second and are not cut to three: 1234.5678 ms
    /// is 1.2345678 s, and 0.25 ms is 0.00025 s. Minutes do not roll over into hours, so 3,600,000
    /// ms is written 60:00.000.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00.000")]
    [InlineData(500, "00:00.500")]
    [InlineData(61001, "01:01.001")]
    [InlineData(3_600_000, "60:00.000")]
    [InlineData(0.25, "00:00.00025")]
    [InlineData(-1500, "-00:01.500")]
    [InlineData(1234.5678, "00:01.2345678")]
    public void Times_are_written_as_minutes_seconds_and_milliseconds_and_read_back_exactly(double ms, string text)
    {
        Assert.True(ScriptFormat.TryFormatTime(ms, out var written));
        Assert.Equal(text, written);
        Assert.True(ScriptFormat.TryParseTime(text, out var back));
        // Compared without a tolerance, so the text must keep each digit needed to rebuild the
        // same double.
        Assert.Equal(ms, back);
    }
}
