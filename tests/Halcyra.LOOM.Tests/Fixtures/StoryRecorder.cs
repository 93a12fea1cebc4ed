/*
 * Subscribes to the current engine's log and to the story's events, and every handler appends to
 * one shared list, which keeps the order across both sources. Run turns script steps into story
 * calls and returns that list as text. An engine has to exist before construction, and Dispose has
 * to be called to detach from its log.
 */
using System.Globalization;
using Halcyra.Engine;

namespace Halcyra.LOOM.Tests;

/// <summary>Runs a story through a short script and writes what it did as a transcript: callbacks and the
/// warning and error lines of the log, in the order they happened.</summary>
public sealed class StoryRecorder : IDisposable
{
    private readonly List<string> m_Lines = new();
    private readonly GameEngine m_Engine;

    public StoryRecorder(Document document, IStoryRandom? random = null, bool logging = false, bool trackVisited = true)
    {
        // The engine is kept so that Dispose unsubscribes from the same log. The log handler is
        // attached before the story is created, so messages from its construction are recorded as
        // well.
        m_Engine = GameEngine.Current;
        m_Engine.Log.MessageLogged += OnLog;
        Story = new Story(document, new StoryOptions { EnableLogging = logging, TrackVisitedNodes = trackVisited, Random = random ?? new SeededStoryRandom(1) });
        Story.OnChapterChanged += c => m_Lines.Add("chapter " + (c?.Id ?? "null"));
        Story.OnNodeChanged += n => m_Lines.Add("node " + (n is null ? "null" : n.Id + (n.Visited ? " visited" : "")));
        Story.OnVariableChanged += v => m_Lines.Add("var " + v);
        Story.OnStoryFinished += () => m_Lines.Add("finished");
        Story.OnEvent += e => m_Lines.Add("event " + e.Event + (e.Skip ? " skip" : ""));
    }

    public Story Story { get; }

    public List<string> Lines => m_Lines;

    /// <summary>Script steps, separated by ";": start, choose LINK, default, time SECONDS, skip SECONDS, reset,
    /// goto NODE, jump CHAPTER, jumpnode NODE, set VAR N, mark TEXT.</summary>
    public string Run(string script)
    {
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Splits at the first space only, so "mark after the jump" keeps "after the jump" as
            // its argument.
            var parts = raw.Split(' ', 2);
            var arg = parts.Length > 1 ? parts[1] : "";
            switch (parts[0])
            {
                case "start": Story.SetState(null); break;
                // Single throws when no current choice, or more than one, has this id, so a wrong
                // script stops at the faulty step.
                case "choose": Story.MakeChoice(Story.CurrentChoices.Single(c => c.Id == arg)); break;
                case "default": Story.MakeChoice(Story.DefaultChoice!); break;
                case "time": Story.UpdateEventTimer(double.Parse(arg, CultureInfo.InvariantCulture), false); break;
                case "skip": Story.UpdateEventTimer(double.Parse(arg, CultureInfo.InvariantCulture), true); break;
                case "reset": Story.ResetEventTimer(); break;
                case "jump": Story.DebugJumpToChapter(arg); break;
                case "jumpnode": Story.DebugJumpToNode(arg); break;
                case "set":
                    var kv = arg.Split(' ');
                    Story.SetIntVariable(kv[0], int.Parse(kv[1], CultureInfo.InvariantCulture));
                    break;
                case "mark": m_Lines.Add("-- " + arg); break;
                default: throw new ArgumentException("Unknown step " + raw);
            }
        }
        // Holds everything recorded so far, so a second Run on the same recorder returns the
        // earlier lines too.
        return Transcript;
    }

    public string Transcript => string.Join("\n", m_Lines);

    /// <summary>
    /// Warnings, errors and exceptions are recorded whoever logged them. Other entries count only
    /// with the exact prefix "[Story]"; the closing bracket keeps "[StoryState]" messages out.
    /// </summary>
    private void OnLog(LogEntry entry)
    {
        if (entry.Type is LogType.Error or LogType.Warning) m_Lines.Add("log " + entry.Message);
        else if (entry.Type == LogType.Exception) m_Lines.Add("exception " + entry.Message);
        else if (entry.Message.StartsWith("[Story]", StringComparison.Ordinal)) m_Lines.Add("info " + entry.Message);
    }

    public void Dispose() => m_Engine.Log.MessageLogged -= OnLog;
}
