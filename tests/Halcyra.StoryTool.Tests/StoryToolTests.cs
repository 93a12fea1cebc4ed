/*
 * Exercises the validate, graph and simulate commands, along with help and usage errors, by
 * calling StoryToolApp.Run in process and reading back its exit code and both text streams. Most
 * tests take a small story from SampleStories, alter it in memory to provoke one behaviour, write
 * it through m_Files and pass the resulting path to Tool. The exit codes asserted are 0 for
 * success, 1 for findings in the story and 2 for a wrong command line or an unusable path. One
 * test also draws the demo story from the repository's content folder.
 */
using System.Xml.Linq;
using Halcyra.LOOM;
using Xunit;

namespace Halcyra.StoryTool.Tests;

public class StoryToolTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test has its own sample
    /// files, and Dispose ends their use when the test is over.
    /// </summary>
    private readonly SampleStories m_Files = new();

    public void Dispose() => m_Files.Dispose();

    private static (int Code, string Out, string Err) Tool(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = StoryToolApp.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void ValidateNamesADanglingLinkTargetAndExitsWithFindings()
    {
        // The story is broken in memory before Write, so the file on disk already holds the
        // dangling target when validate reads it.
        var doc = SampleStories.TwoChapters();
        doc.Chapters["c1"].Links["fight"].Target = "nowhere";
        var (code, output, _) = Tool("validate", m_Files.Write(doc));
        Assert.Equal(1, code);
        Assert.Contains("Story.json: error: chapter 'c1', link 'fight': the link's target 'nowhere' names no node of the chapter", output);
        Assert.Contains("1 error(s)", output);
    }

    [Fact]
    public void ValidateReportsWarningsWithoutFailingUnlessStrict()
    {
        var doc = SampleStories.TwoChapters();
        // The new node leads on to fin but nothing leads to it, so its own link is valid and the
        // only complaint is that it cannot be reached.
        SampleStories.Node(doc.Chapters["c2"], "orphan", NodeType.Video, defaultTarget: "fin");
        var path = m_Files.Write(doc);
        var (code, output, _) = Tool("validate", path);
        Assert.Equal(0, code);
        Assert.Contains("warning: chapter 'c2', node 'orphan': no path from the chapter's start node reaches this node", output);
        // The same file passes without --strict and fails with it, so the switch alone turns a
        // warning into exit code 1.
        Assert.Equal(1, Tool("validate", "--strict", path).Code);
        Assert.Equal(0, Tool("validate", m_Files.Write(SampleStories.TwoChapters(), "Clean.json")).Code);
    }

    [Fact]
    public void ValidateRefusesTextThatIsNotJson()
    {
        var path = Path.Combine(m_Files.Folder, "Bad.json");
        File.WriteAllText(path, "{ \"StartChapter\": ");
        var (code, output, _) = Tool("validate", path);
        Assert.Equal(1, code);
        Assert.Contains("Bad.json: error: document: not valid JSON", output);
    }

    [Theory]
    [InlineData("{\n  \"StartChapter\": \"c1\",\n  \"ChapterDisplayOrder\": [ \"c1\" ]\n  \"m_Chapters\": []\n}", 4, 3)]
    [InlineData("{ \"StartChapter\": \"é\", x }", 1, 24)]
    [InlineData("\n\n{\n\"StartChapter\": 12 }", 4, 19)]
    public void ValidateGivesLinesAndColumnsAsEditorsCountThem(string text, int line, int column)
    {
        var path = Path.Combine(m_Files.Folder, "Bad.json");
        File.WriteAllText(path, text);
        var (code, output, _) = Tool("validate", path);
        Assert.Equal(1, code);
        Assert.Contains($"(line {line}, column {column}", output);
        // System.Text.Json puts its own zero-based "LineNumber" into exception messages; it must
        // not show up beside the converted position.
        Assert.DoesNotContain("LineNumber", output);
        var issue = Assert.Single(DocumentFile.TryLoad(path).Errors);
        // The text check above matches only the start of the column number, so the exact pair is
        // compared here on the loaded issue.
        Assert.Equal((line, column), (issue.Line, issue.Column));
    }

    [Fact]
    public void GraphToAFolderOrAnUnwritablePathIsAUsageError()
    {
        var path = m_Files.Write(SampleStories.TwoChapters());
        var (code, _, error) = Tool("graph", path, "-o", m_Files.Folder);
        Assert.Equal(2, code);
        Assert.Contains("is a folder", error);
        // Treating the story file as a folder gives a path that cannot be created on any platform,
        // without touching permissions.
        var underFile = Path.Combine(path, "ch1.svg");
        (code, _, error) = Tool("graph", path, "-o", underFile);
        Assert.Equal(2, code);
        Assert.Contains(underFile + ": cannot write the file", error);
        // The failed write must leave the input story in place, since its path is part of the bad
        // output path.
        Assert.True(File.Exists(path));
    }

    /// <summary>
    /// Each row is split at spaces into arguments; dropping empty entries turns the empty row into
    /// a call with no arguments at all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("frobnicate")]
    [InlineData("validate")]
    [InlineData("graph x.json --format png")]
    [InlineData("simulate x.json --runs many")]
    [InlineData("simulate x.json --runs 0")]
    [InlineData("validate does-not-exist.json")]
    public void UsageErrorsExitWithTwo(string args)
        => Assert.Equal(2, Tool(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Code);

    [Theory]
    [InlineData("--help")]
    [InlineData("validate --help")]
    [InlineData("graph --help")]
    [InlineData("simulate --help")]
    public void EveryCommandHasHelp(string args)
    {
        var (code, output, _) = Tool(args.Split(' '));
        Assert.Equal(0, code);
        Assert.Contains("Usage:", output);
    }

    [Fact]
    public void DotGraphShowsTypesConditionsAndDashedDefaults()
    {
        var (code, output, _) = Tool("graph", m_Files.Write(SampleStories.TwoChapters()));
        Assert.Equal(0, code);
        // The doubled backslash is a literal \n inside the DOT text, which Graphviz breaks the
        // label at; it is not a line break in the output.
        Assert.Contains("\"intro\" [label=\"Node intro\\nintro\", shape=box, style=\"filled,bold\"", output);
        Assert.Contains("\"check\" [label=\"Node check\\ncheck\", shape=diamond", output);
        Assert.Contains("\"dice\" -> \"end2\" [label=\"w=3\"];", output);
        Assert.Contains("\"check\" -> \"end1\" [label=\"[score > 1]\"];", output);
        // A default link is told apart by its dashed style, while weights (w=3) and conditions
        // ([score > 1]) appear as labels.
        Assert.Contains("\"intro\" -> \"calm\" [label=\"default\", style=dashed];", output);
        Assert.Contains("\"end2\" -> \"exit:frontend\"", output);
    }

    [Fact]
    public void SvgGraphIsAWellFormedPictureOfTheChapter()
    {
        var path = m_Files.Write(SampleStories.TwoChapters());
        var svgPath = Path.Combine(m_Files.Folder, "c1.svg");
        Assert.Equal(0, Tool("graph", path, "--chapter", "c1", "-o", svgPath).Code);
        var svg = XDocument.Load(svgPath);
        XNamespace ns = "http://www.w3.org/2000/svg";
        // Text elements are compared whole, so an id must be the full content of one of them, not
        // a part of a longer label.
        var texts = svg.Descendants(ns + "text").Select(t => t.Value).ToList();
        foreach (var id in new[] { "intro", "angry", "calm", "check", "dice", "end1", "end2" }) Assert.Contains(id, texts);
        Assert.Contains("[score > 1]", texts);
        Assert.Contains(svg.Descendants(ns + "path"), p => (string?)p.Attribute("stroke-dasharray") == "6 4");
        Assert.Equal(2, Tool("graph", path, "--chapter", "nope").Code);
    }

    [Theory]
    [InlineData("nope", "unknown command 'nope'; the commands are validate, graph, simulate, check, compile, decompile and new (--help for usage)")]
    [InlineData("", "a command is needed: validate, graph, simulate, check, compile, decompile and new (--help for usage)")]
    public void AnUnknownOrMissingCommandIsSaidAloneWithTheCommands(string command, string message)
    {
        var (code, output, error) = Tool(command.Length == 0 ? [] : [command, "Story.json"]);
        Assert.Equal(2, code);
        // Nothing may reach the normal output, and the trimmed error text must equal the message
        // exactly, so a usage page printed after it would fail the test.
        Assert.Equal("", output);
        Assert.Equal(message, error.Trim());
        // Options before a command are still the parser's to judge, and --help still works.
        Assert.Equal(0, Tool("--help").Code);
    }

    [Fact]
    public void SvgLabelsSitClearOfEveryNodeAndNeedNoPaintOrder()
    {
        // The demo story's chapters (many links between few nodes) and the sample's.
        var demo = Path.Combine(RepositoryContent(), "story", "Story.json");
        var sample = m_Files.Write(SampleStories.TwoChapters());
        XNamespace ns = "http://www.w3.org/2000/svg";
        // SVG numbers use a point as decimal sign, so they are parsed with the invariant culture;
        // a missing attribute makes the parse throw and fails the test.
        static double A(XElement e, string name) => double.Parse((string)e.Attribute(name)!, System.Globalization.CultureInfo.InvariantCulture);
        var checkedLabels = 0;
        foreach (var story in new[] { demo, sample })
        {
            foreach (var chapter in DocumentFile.TryLoad(story).Document!.Chapters.Keys)
            {
                var svgPath = Path.Combine(m_Files.Folder, chapter + ".svg");
                Assert.Equal(0, Tool("graph", story, "--chapter", chapter, "-o", svgPath).Code);
                var text = File.ReadAllText(svgPath);
                var svg = XDocument.Parse(text);
                // A node's box from its title, which sits 3 units above the node's centre.
                var nodes = svg.Descendants(ns + "g").Select(g => g.Elements(ns + "text").First())
                    .Select(t => (L: A(t, "x") - 85, T: A(t, "y") + 3 - 27, R: A(t, "x") + 85, B: A(t, "y") + 3 + 27)).ToList();
                // Link labels are the size 10 texts directly under the root; node titles sit
                // inside g elements and are not picked up here.
                var labels = svg.Root!.Elements(ns + "text").Where(t => (string?)t.Attribute("font-size") == "10").ToList();
                foreach (var label in labels)
                {
                    // Text width is estimated at 5.6 units a character, half of it on each side of
                    // x: ten characters reach 28 units either way.
                    var (x, y, half) = (A(label, "x"), A(label, "y"), label.Value.Length * 2.8);
                    // Two boxes overlap only if they do so on both axes. A title at (200, 97)
                    // gives a node box from 115 to 285 across and 73 to 127 down; the label's box
                    // runs from 9 units above its base line to the base line, and touching edges
                    // are allowed.
                    Assert.DoesNotContain(nodes, n => x + half > n.L && x - half < n.R && y > n.T && y - 9 < n.B);
                    // Each label has a backdrop of its own right behind it, so that links under it do not show through.
                    var backdrop = label.ElementsBeforeSelf().Last();
                    // SVG paints in document order, so the rectangle must come directly before its
                    // text: after the links it covers, and under the letters.
                    Assert.Equal(ns + "rect", backdrop.Name);
                    Assert.True(A(backdrop, "x") <= x - half && A(backdrop, "x") + A(backdrop, "width") >= x + half, label.Value);
                    checkedLabels++;
                }
                Assert.DoesNotContain("paint-order", text, StringComparison.Ordinal);
            }
        }
        // Without this count the test would pass if the label selection matched nothing.
        Assert.True(checkedLabels > 20, $"{checkedLabels} labels");
    }

    private static string RepositoryContent()
    {
        // Climbs from the test binaries to the first folder that holds content/content.json and
        // returns its content folder; reaching the drive's root without a match throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "content.json"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void SimulationIsReproducibleBySeed()
    {
        var path = m_Files.Write(SampleStories.TwoChapters());
        // Drops the "Slowest walk" line before reports are compared, so a seed is held to
        // reproduce only the rest of the report.
        static string Stable(string report) => string.Join("\n", report.Split('\n').Where(l => !l.StartsWith("Slowest walk", StringComparison.Ordinal)));
        var first = Tool("simulate", path, "--runs", "40", "--seed", "7");
        var second = Tool("simulate", path, "--runs", "40", "--seed", "7");
        var other = Tool("simulate", path, "--runs", "40", "--seed", "8");
        Assert.Equal(0, first.Code);
        Assert.Equal(Stable(first.Out), Stable(second.Out));
        // A different seed must change the report, which shows that --seed really reaches the
        // random choices.
        Assert.NotEqual(Stable(first.Out), Stable(other.Out));
        Assert.Contains("c2/fin", first.Out);
        Assert.Contains("c1/end2", first.Out);
        Assert.Contains("Walks that hit \"Reached infinite loop\": none", first.Out);
        Assert.Contains("Slowest walk: ", first.Out);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SimulationPlaysNewGamesOverThePreviousStateUnlessFresh(bool fresh)
    {
        var path = m_Files.Write(SampleStories.SecondVisit());
        string[] args = ["simulate", path, "--runs", "30", "--seed", "3", "--timeout-chance", "0"];
        var (code, output, _) = Tool(fresh ? [.. args, "--fresh"] : args);
        Assert.Equal(0, code);
        Assert.Contains("c1/end_plain", output);
        if (fresh)
        {
            Assert.Contains("Each play-through started fresh (--fresh).", output);
            Assert.DoesNotContain("c1/end_secret", output);
            // The secret ending is still named in a fresh run, but in this list of ids and not as
            // a c1/end_secret row.
            Assert.Contains("secret, end_secret", output);
        }
        else
        {
            Assert.Contains("Each play-through was a new game over the previous one's final state", output);
            // The first game can only end plainly; the flag it leaves opens the answer from the second game on.
            Assert.Matches(@"c1/end_plain\s*│\s*\d+\s*│[^│]*│\s*1\s*│", output);
            // The patterns read a table row by its separators: the ending, a count, a skipped
            // column, then the first game that reached it, which is 1 for the plain ending and 2
            // for the secret one.
            Assert.Matches(@"c1/end_secret\s*│\s*\d+\s*│[^│]*│\s*2\s*│", output);
            Assert.Contains("100.0 %", output);
        }
    }

    [Fact]
    public void SimulationReportsWalksThatNeverComeToRest()
    {
        var doc = SampleStories.TwoChapters();
        var c1 = doc.Chapters["c1"];
        // Two branch nodes whose defaults point at each other form a cycle with nowhere to stop,
        // and redirecting the talk link leads walks into it.
        SampleStories.Node(c1, "spin", NodeType.Branch, defaultTarget: "spin2");
        SampleStories.Node(c1, "spin2", NodeType.Branch, defaultTarget: "spin");
        c1.Links["talk"].Target = "spin";
        var (code, output, _) = Tool("simulate", m_Files.Write(doc), "--runs", "20", "--timeout-chance", "0");
        Assert.Equal(1, code);
        // The pattern asks for a number without a leading zero, so at least one run must have hit
        // the loop; the exit code is 1 as for other findings.
        Assert.Matches("Walks that hit \"Reached infinite loop\": [1-9][0-9]* run\\(s\\)", output);
    }
}
