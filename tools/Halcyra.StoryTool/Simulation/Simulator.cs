using System.Diagnostics;
using Halcyra.Engine;
using Halcyra.LOOM;

namespace Halcyra.StoryTool;

/// <summary>Plays a story through many times with random picks among the enabled choices (or the default
/// choice, as if the time ran out), repeatably for a seed. With <paramref name="carryOver"/> each play-through is a
/// new game over the previous one's final state, as a player's next game is: persistent variables and visited
/// nodes are kept, so endings that need an earlier play-through can be reached.</summary>
internal sealed class Simulator(Document document, int seed, int maxChoices, double timeoutChance, bool carryOver = true)
{
    private const string INFINITE_LOOP = "[Story] Reached infinite loop";

    private readonly Random m_Random = new(seed);
    private readonly SimulationReport m_Report = new() { Seed = seed };
    private bool m_LoopInRun;
    private StoryState? m_Previous;

    public SimulationReport Run(int runs)
    {
        using var host = new HeadlessHost(randomSeed: seed);
        host.Engine.Log.KeepEntries = false;
        WarmUp();
        host.Engine.Log.MessageLogged += OnLog;
        foreach (var chapter in document.Chapters.Values)
            m_Report.Coverage[chapter.Id] = (chapter.Nodes.Keys.ToList(), new HashSet<string>(StringComparer.Ordinal));
        foreach (var variable in document.Variables.Values)
            m_Report.Variables[variable.Id] = new VariableRange(variable.Name, variable.Type);
        for (var run = 1; run <= runs; run++) PlayThrough(run);
        m_Report.Runs = runs;
        m_Report.CarryOver = carryOver;
        return m_Report;
    }

    // One unreported play-through first, so that the slowest walk measures the story rather than start-up work.
    private void WarmUp()
    {
        var story = new Story(document, new StoryOptions { EnableLogging = false, Random = new SeededStoryRandom(seed) });
        story.SetState(null);
        for (var i = 0; i < 50 && story.DebugGetCurrentNode() is not null; i++)
        {
            var choice = story.CurrentChoices.FirstOrDefault(c => c.Enabled) ?? story.DefaultChoice;
            if (choice is null) break;
            story.MakeChoice(choice);
        }
    }

    private void PlayThrough(int run)
    {
        var story = new Story(document, new StoryOptions { EnableLogging = false, Random = new SeededStoryRandom(m_Random.Next()) });
        var lastEntered = "";
        story.NodeEntered += (chapter, node) =>
        {
            m_Report.Coverage[chapter.Id].Entered.Add(node.Id);
            lastEntered = chapter.Id + "/" + node.Id;
        };
        m_LoopInRun = false;
        // A new game over earlier progress: no position, the previous variables and visited nodes.
        var start = carryOver && m_Previous is not null ? new StoryState(m_Previous) : null;
        Timed(run, "start", () => story.SetState(start));
        var choices = 0;
        string ending;
        while (true)
        {
            if (story.IsFinished)
            {
                ending = lastEntered;
                break;
            }
            var node = story.DebugGetCurrentNode();
            var chapter = story.DebugGetCurrentChapter();
            if (node is null || chapter is null)
            {
                ending = "stuck: the walk rested on no node (after " + lastEntered + ")";
                m_Report.StuckRuns++;
                break;
            }
            Sample(story);
            if (choices >= maxChoices)
            {
                ending = $"unfinished after {maxChoices} choices";
                break;
            }
            // The film plays to its end: every event of the node fires.
            story.ResetEventTimer();
            story.UpdateEventTimer(double.MaxValue, false);
            var choice = Pick(story);
            if (choice is null)
            {
                ending = $"stuck: no enabled choice at {chapter.Id}/{node.Id}";
                m_Report.StuckRuns++;
                break;
            }
            choices++;
            Timed(run, $"{chapter.Id}/{node.Id} --{choice.Id}-->", () => story.MakeChoice(choice));
        }
        Sample(story);
        m_Previous = story.GetState();
        m_Report.Choices += choices;
        m_Report.Endings[ending] = m_Report.Endings.GetValueOrDefault(ending) + 1;
        m_Report.FirstRunByEnding.TryAdd(ending, run);
        if (m_LoopInRun) m_Report.InfiniteLoopRuns.Add(run);
    }

    private StoryChoice? Pick(Story story)
    {
        var enabled = story.CurrentChoices.Where(c => c.Enabled).ToList();
        var fallback = story.DefaultChoice;
        if (fallback is not null && (enabled.Count == 0 || m_Random.NextDouble() < timeoutChance)) return fallback;
        return enabled.Count == 0 ? null : enabled[m_Random.Next(enabled.Count)];
    }

    private void Sample(Story story)
    {
        foreach (var (id, variable) in story.DebugGetVariables())
            if (m_Report.Variables.TryGetValue(id, out var range)) range.Add(variable);
    }

    private void Timed(int run, string what, Action walk)
    {
        var start = Stopwatch.GetTimestamp();
        walk();
        var micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        if (micros <= m_Report.SlowestWalkMicroseconds) return;
        m_Report.SlowestWalkMicroseconds = micros;
        m_Report.SlowestWalk = $"run {run}, {what}";
    }

    private void OnLog(LogEntry entry)
    {
        if (entry.Type is not (LogType.Error or LogType.Exception)) return;
        if (entry.Message == INFINITE_LOOP) m_LoopInRun = true;
        m_Report.Errors[entry.Message] = m_Report.Errors.GetValueOrDefault(entry.Message) + 1;
    }
}
