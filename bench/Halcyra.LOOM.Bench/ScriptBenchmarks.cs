using BenchmarkDotNet.Attributes;
using Halcyra.LOOM.Script;

namespace Halcyra.LOOM.Bench;

/// <summary>Writing the generated 10,000-node story as script files and compiling them back (what `decompile` and
/// `compile` do, and live reload on every saved script).</summary>
[MemoryDiagnoser]
public class ScriptBenchmarks
{
    private Document m_Document = null!;
    private IReadOnlyList<ScriptFile> m_Script = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Document = DocumentFile.Parse(DocumentFile.ToUtf8(GeneratedStory.Create()), "Story.json").Document!;
        m_Script = StoryScript.Decompile(m_Document);
    }

    [Benchmark]
    public IReadOnlyList<ScriptFile> Decompile() => StoryScript.Decompile(m_Document);

    [Benchmark]
    public ScriptCompileResult Compile() => StoryScript.Compile(m_Script);
}
