/*
 * Plays a story many times at random and prints what happened as plain-text tables. The action set
 * in Create checks the numeric options, loads the document, runs a Simulator and passes its
 * SimulationReport to Print. Print only reads the finished report, so it must come after
 * Simulator.Run. The exit code comes from the report's HasFindings, not from what is printed. N
 * and Percent format table figures with the invariant culture, so they look the same on
 * differently configured machines.
 */
using System.CommandLine;
using System.Globalization;
using Spectre.Console;

namespace Halcyra.StoryTool;

/// <summary>simulate FILE: many random play-throughs, reporting endings, coverage, variable ranges, loops and the slowest walk.</summary>
internal static class SimulateCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var file = StoryToolApp.FileArgument();
        var runs = new Option<int>("--runs", "-n") { Description = "Number of play-throughs.", DefaultValueFactory = _ => 100 };
        var seed = new Option<int>("--seed", "-s") { Description = "Seed of the random picks; the same seed gives the same play-throughs.", DefaultValueFactory = _ => 1 };
        var maxChoices = new Option<int>("--max-choices") { Description = "Give up a play-through after this many choices.", DefaultValueFactory = _ => 1000 };
        var timeout = new Option<double>("--timeout-chance") { Description = "Chance (0 to 1) that the choice time runs out and the default choice is taken.", DefaultValueFactory = _ => 0.25 };
        var fresh = new Option<bool>("--fresh") { Description = "Start every play-through from nothing, instead of over the previous one's final state (as a player's new game does, keeping persistent variables and visited nodes)." };
        var command = new Command("simulate", "Play the story through many times with random choices (enabled ones only; the default choice when the time runs out at random). Each play-through is a new game over the previous one unless --fresh is given.")
        {
            file, runs, seed, maxChoices, timeout, fresh,
        };
        command.SetAction(parse =>
        {
            // Checked before the document is loaded, and only the first problem is reported. Both
            // ends of the chance are allowed: at 0 the default choice is taken only when no choice
            // is enabled, at 1 whenever the node has one.
            var usage = parse.GetValue(runs) < 1 ? "--runs must be at least 1"
                : parse.GetValue(maxChoices) < 1 ? "--max-choices must be at least 1"
                : parse.GetValue(timeout) is < 0 or > 1 ? "--timeout-chance must be between 0 and 1" : null;
            if (usage is not null)
            {
                error.WriteLine(usage);
                return StoryToolApp.EXIT_USAGE;
            }
            var document = StoryToolApp.LoadForUse(parse.GetValue(file)!, error, out var exit);
            if (document is null) return exit;
            // The last constructor argument is carryOver, the opposite of --fresh, hence the
            // negation.
            var report = new Simulator(document, parse.GetValue(seed), parse.GetValue(maxChoices), parse.GetValue(timeout), !parse.GetValue(fresh)).Run(parse.GetValue(runs));
            Print(report, parse.GetValue(file)!.Name, output);
            // Only infinite loops and stuck play-throughs count as findings. Nodes never entered,
            // unfinished play-throughs and other logged errors are printed but leave the exit code
            // at 0.
            return report.HasFindings ? StoryToolApp.EXIT_FINDINGS : StoryToolApp.EXIT_OK;
        });
        return command;
    }

    private static void Print(SimulationReport report, string name, TextWriter output)
    {
        // Colour, escape codes and interaction are turned off so that the report stays readable
        // when the writer is a file or a pipe.
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
            Out = new AnsiConsoleOutput(output),
        });
        // A fixed width makes tables wrap alike whatever the size of the terminal.
        console.Profile.Width = 120;
        console.WriteLine($"Simulated {report.Runs} play-throughs of {name} (seed {report.Seed}), {report.Choices} choices made.");
        console.WriteLine(report.CarryOver
            ? "Each play-through was a new game over the previous one's final state (persistent variables and visited nodes kept)."
            : "Each play-through started fresh (--fresh).");

        var endings = new Table().Title("Endings").AddColumns("Ending", "Runs", "Share", "First in run");
        // Most frequent first, with ties in ordinal order of the text so that the listing is
        // stable. The FirstRunByEnding lookup cannot miss, since PlayThrough records each ending
        // in both dictionaries.
        foreach (var (ending, count) in report.Endings.OrderByDescending(e => e.Value).ThenBy(e => e.Key, StringComparer.Ordinal))
            endings.AddRow(Markup.Escape(ending), N(count), Percent(count, report.Runs), N(report.FirstRunByEnding[ending]));
        console.Write(endings);

        var coverage = new Table().Title("Node coverage").AddColumns("Chapter", "Entered", "Nodes", "Share", "Never entered");
        foreach (var (chapter, (all, entered)) in report.Coverage.OrderBy(c => c.Key, StringComparer.Ordinal))
        {
            var missed = all.Where(id => !entered.Contains(id)).ToList();
            // Lists at most eight ids and counts the rest: 11 missed nodes show eight ids and
            // "(+3)". The text is escaped when added because Spectre reads square brackets in
            // table cells as markup.
            var shown = string.Join(", ", missed.Take(8)) + (missed.Count > 8 ? $" (+{missed.Count - 8})" : "");
            coverage.AddRow(Markup.Escape(chapter), N(entered.Count), N(all.Count), Percent(entered.Count, all.Count), Markup.Escape(shown));
        }
        console.Write(coverage);
        // Sums nodes rather than averaging chapter shares, so large chapters weigh more: 1 of 2
        // and 8 of 8 give 9 of 10, or 90.0 %, not 75.0 %.
        var nodes = report.Coverage.Values.Sum(c => c.All.Count);
        var enteredNodes = report.Coverage.Values.Sum(c => c.Entered.Count);
        console.WriteLine($"Nodes entered: {N(enteredNodes)} of {N(nodes)} ({Percent(enteredNodes, nodes)})");

        if (report.Variables.Count > 0)
        {
            var variables = new Table().Title("Variables at resting points").AddColumns("Variable", "Name", "Type", "Values");
            foreach (var (id, range) in report.Variables.OrderBy(v => v.Key, StringComparer.Ordinal))
                variables.AddRow(Markup.Escape(id), Markup.Escape(range.Name), range.Type.ToString(), Markup.Escape(range.Describe()));
            console.Write(variables);
        }

        // The count covers all affected play-throughs, while the list stops at the first 20. OnLog
        // only sets a flag, so a play-through appears once however often it looped.
        console.WriteLine(report.InfiniteLoopRuns.Count == 0
            ? "Walks that hit \"Reached infinite loop\": none"
            : $"Walks that hit \"Reached infinite loop\": {report.InfiniteLoopRuns.Count} run(s): {string.Join(", ", report.InfiniteLoopRuns.Take(20))}");
        console.WriteLine($"Play-throughs stuck: {report.StuckRuns}");
        if (report.Errors.Count > 0)
        {
            var errors = new Table().Title("Errors logged by the story").AddColumns("Line", "Times");
            // Shows the 15 most frequent messages. Escaping matters here, as a message can begin
            // with a bracketed prefix such as "[Story]".
            foreach (var (line, count) in report.Errors.OrderByDescending(e => e.Value).ThenBy(e => e.Key, StringComparer.Ordinal).Take(15))
                errors.AddRow(Markup.Escape(line), N(count));
            console.Write(errors);
        }
        console.WriteLine($"Slowest walk: {report.SlowestWalkMicroseconds.ToString("0.0", CultureInfo.InvariantCulture)} µs ({report.SlowestWalk})");
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Multiplying by 100.0 first avoids integer division: 1 of 3 gives "33.3 %". A whole of 0, as
    /// for a chapter without nodes, gives "-".
    /// </summary>
    private static string Percent(int part, int whole)
        => whole == 0 ? "-" : (100.0 * part / whole).ToString("0.0", CultureInfo.InvariantCulture) + " %";
}
