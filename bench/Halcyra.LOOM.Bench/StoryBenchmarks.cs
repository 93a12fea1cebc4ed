using BenchmarkDotNet.Attributes;

namespace Halcyra.LOOM.Bench;

/// <summary>The story's per-choice and per-save costs on a generated document of 10,000 nodes and 1,000 variables.</summary>
[MemoryDiagnoser]
public class StoryBenchmarks
{
    private Document m_Document = null!;
    private Story m_Story = null!;
    private StoryState m_State = null!;
    private StoryState m_Saved = null!;
    private int m_Nodes;

    [GlobalSetup]
    public void Setup()
    {
        m_Document = GeneratedStory.Create();
        m_Story = new Story(m_Document, new StoryOptions { EnableLogging = false, Random = new SeededStoryRandom(1) });
        // A game subscribes to every callback; the records it receives are part of the cost.
        m_Story.OnNodeChanged += node => m_Nodes += node is null ? 0 : 1;
        m_Story.OnVariableChanged += _ => { };
        m_Story.OnEvent += _ => { };
        m_Story.SetState(null);
        // Visit every node once, so the visited set is full size as in a long play-through.
        for (var i = 0; i < 1_000; i++) m_Story.MakeChoice(m_Story.CurrentChoices[0]);
        m_State = m_Story.GetState();
        m_Saved = m_Story.GetState();
    }

    /// <summary>One choice: a walk through 9 Branch and Random nodes to the next film (10 nodes entered).</summary>
    [Benchmark]
    public void MakeChoice() => m_Story.MakeChoice(m_Story.CurrentChoices[0]);

    [Benchmark]
    public void GetStateNonAlloc() => m_Story.GetStateNonAlloc(m_State);

    [Benchmark]
    public StoryState GetState() => m_Story.GetState();

    /// <summary>Restoring a saved position: reset, restore 1,000 variables and 10,000 visited nodes, callbacks.</summary>
    [Benchmark]
    public bool SetState() => m_Story.SetState(m_Saved);
}
