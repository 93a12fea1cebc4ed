using System.Diagnostics;
using Spectre.Console;

namespace Halcyra.ContentBuilder.Build;

/// <summary>Shows the build's phases as they run: a bar per phase counting its real items on a terminal, and on
/// any output a line for each piece of real work and a closing line per phase with its count and time.</summary>
public sealed class BuildPhases
{
    private readonly ProgressContext? m_Bars;
    private readonly object m_Lock = new();

    private BuildPhases(ProgressContext? bars) => m_Bars = bars;

    /// <summary>Runs the build with live bars when the output is a terminal, with plain lines otherwise.</summary>
    public static async Task RunAsync(Func<BuildPhases, Task> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (!AnsiConsole.Profile.Capabilities.Interactive)
        {
            // A log file or pipe has no width; the default of 80 columns would break the lines.
            if (Console.IsOutputRedirected) AnsiConsole.Profile.Width = 160;
            await build(new BuildPhases(null)).ConfigureAwait(false);
            return;
        }
        await AnsiConsole.Progress()
            .AutoClear(false)
            .HideCompleted(true)
            .Columns(new TaskDescriptionColumn { Alignment = Justify.Left }, new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .StartAsync(ctx => build(new BuildPhases(ctx))).ConfigureAwait(false);
    }

    /// <summary>Starts a phase of <paramref name="total"/> items.</summary>
    public Phase Start(string name, int total)
    {
        var bar = m_Bars?.AddTask(Markup.Escape(name), maxValue: Math.Max(total, 1));
        return new Phase(this, name, total, bar);
    }

    internal void WriteLine(string markup)
    {
        lock (m_Lock) AnsiConsole.MarkupLine(markup);
    }

    /// <summary>One phase: advanced once per item from any thread, closed with a summary.</summary>
    public sealed class Phase
    {
        private readonly BuildPhases m_Owner;
        private readonly string m_Name;
        private readonly int m_Total;
        private readonly ProgressTask? m_Bar;
        private readonly Stopwatch m_Clock = Stopwatch.StartNew();
        private int m_Done;

        internal Phase(BuildPhases owner, string name, int total, ProgressTask? bar)
        {
            m_Owner = owner;
            m_Name = name;
            m_Total = total;
            m_Bar = bar;
        }

        /// <summary>Items finished so far.</summary>
        public int Done => Volatile.Read(ref m_Done);

        /// <summary>Counts one finished item; <paramref name="work"/>, when given, says what was actually made.</summary>
        public void Advance(string? work = null)
        {
            var done = Interlocked.Increment(ref m_Done);
            if (m_Bar is not null)
            {
                m_Bar.Value = done;
                m_Bar.Description = Markup.Escape($"{m_Name} ({done}/{m_Total})");
            }
            if (work is not null) m_Owner.WriteLine($"  [grey]{Markup.Escape($"{m_Name}: {work} ({done}/{m_Total})")}[/]");
        }

        /// <summary>A line about the phase as it runs (how far it is, what went wrong and what is done about it).</summary>
        public void Note(string text) => m_Owner.WriteLine($"  [grey]{Markup.Escape($"{m_Name}: {text}")}[/]");

        /// <summary>Closes the phase with what it did.</summary>
        public void Finish(string summary)
        {
            if (m_Bar is not null)
            {
                m_Bar.Value = m_Bar.MaxValue;
                m_Bar.StopTask();
            }
            m_Owner.WriteLine($"[green]{Markup.Escape(m_Name)}[/]: {Markup.Escape(summary)} [grey]({m_Clock.Elapsed.TotalSeconds:0.0} s)[/]");
        }
    }
}
