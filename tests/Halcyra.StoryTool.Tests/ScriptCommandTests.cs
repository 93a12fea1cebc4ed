using Halcyra.LOOM;
using Xunit;

namespace Halcyra.StoryTool.Tests;

public class ScriptCommandTests
{
    private static (int Code, string Out, string Err) Tool(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = StoryToolApp.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private static string Repo(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Halcyra.sln"))) return Path.Combine([dir.FullName, .. parts]);
        throw new DirectoryNotFoundException("Halcyra.sln");
    }

    [Fact]
    public void Decompile_then_compile_gives_the_demo_document_back_byte_for_byte()
    {
        var dir = Directory.CreateTempSubdirectory("halcyra-script-");
        try
        {
            var story = Repo("content", "story", "Story.json");
            var (code, _, err) = Tool("decompile", story, "-o", Path.Combine(dir.FullName, "script"));
            Assert.True(code == 0, err);
            // GetFiles promises no order, so the names are sorted ordinally before they are
            // compared.
            Assert.Equal(["ch1.story", "ch2.story", "ch3.story", "ep.story", "story.story"], Directory.GetFiles(Path.Combine(dir.FullName, "script")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            var built = Path.Combine(dir.FullName, "Story.json");
            (code, var output, err) = Tool("compile", Path.Combine(dir.FullName, "script"), "-o", built);
            Assert.True(code == 0, err);
            Assert.Contains("Story.json: 4 chapter(s), 57 node(s), 26 variable(s) from 5 file(s)", output);
            // Comparing bytes rather than parsed documents also holds the compiler to the demo
            // file's formatting, property order and encoding.
            Assert.Equal(File.ReadAllBytes(story), File.ReadAllBytes(built));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_script_with_faults_writes_nothing_and_lists_each_fault_without_a_stack_trace()
    {
        var dir = Directory.CreateTempSubdirectory("halcyra-script-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "story.story"), "story\n  start one\nvar Seen bool\n");
            File.WriteAllText(Path.Combine(dir.FullName, "one.story"), "chapter one \"One\"\nscene a\n  film A\n  choices at 0:75\n  choice \"Go\" -> b if Seen = true\n");
            var built = Path.Combine(dir.FullName, "Story.json");
            var (code, _, err) = Tool("compile", dir.FullName, "-o", built);
            Assert.Equal(StoryToolApp.EXIT_FINDINGS, code);
            Assert.False(File.Exists(built));
            // Positions are file:line:column, counted from 1: in the fourth line two spaces and
            // "choices at " put 0:75 at column 14, and in the fifth the single = stands at column
            // 28.
            Assert.Contains("one.story:4:14: '0:75' is not a time; write minutes:seconds.milliseconds, for example 01:05.250", err);
            Assert.Contains("one.story:5:28: expected a test: ==, != (or > and < for numbers), found '='", err);
            Assert.Contains("2 fault(s); the document was not written.", err);
            // Lines of a .NET stack trace start with "   at ", so this catches an exception
            // printed whole.
            Assert.DoesNotContain("   at ", err);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The strings of a row are gathered into the params array, so each row is one complete command
    /// line.
    /// </summary>
    [Theory]
    [InlineData("compile", "no-such-folder", "-o", "x.json")]
    [InlineData("decompile", "no-such-file.json", "-o", "out")]
    public void A_missing_input_is_a_usage_error(params string[] args)
    {
        var (code, _, err) = Tool(args);
        Assert.Equal(StoryToolApp.EXIT_USAGE, code);
        Assert.Contains("no such file", err);
    }
}
