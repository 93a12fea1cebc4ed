/*
 * Renders a finished run's findings, counts and elapsed time as plain-text tables or as one JSON
 * document. Both writers draw on the same findings list, which ContentCheck.Run has already
 * sorted, and filtering by severity keeps that order within each group. CheckOutput chooses the
 * writer and supplies the table width.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Spectre.Console;

namespace Halcyra.StoryTool.Check;

/// <summary>The outcome of a check: every finding, what was looked at, and how long it took; as a table or JSON.</summary>
public sealed class CheckReport(string content, IReadOnlyList<Finding> findings, IReadOnlyDictionary<string, int> counts, TimeSpan elapsed)
{
    /// <summary>
    /// The relaxed encoder leaves apostrophes and accented letters readable, so the output is not
    /// fit for embedding in HTML as it is. The camel-case policy covers property names but not
    /// dictionary keys, so a count such as "catalogue files" keeps its spelling.
    /// </summary>
    private static readonly JsonSerializerOptions s_Json = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    public string Content => content;
    public IReadOnlyList<Finding> Findings => findings;
    public IReadOnlyDictionary<string, int> Counts => counts;
    public TimeSpan Elapsed => elapsed;

    /// <summary>
    /// Evaluated lazily: each enumeration filters the list again.
    /// </summary>
    public IEnumerable<Finding> Faults => findings.Where(f => f.Severity == FindingSeverity.Fault);
    public IEnumerable<Finding> Warnings => findings.Where(f => f.Severity == FindingSeverity.Warning);

    public string Summary
    {
        get
        {
            var looked = string.Join(", ", counts.Select(c => $"{c.Value} {c.Key}"));
            // The invariant culture keeps a decimal point on every machine, so 1.5 seconds reads
            // "1.50 s".
            return string.Create(CultureInfo.InvariantCulture,
                $"{Faults.Count()} fault(s), {Warnings.Count()} warning(s) in {content} ({looked}); checked in {elapsed.TotalSeconds:0.00} s");
        }
    }

    /// <summary>Faults, then warnings, as tables with the file, the records, the problem and what to do.</summary>
    public void WriteTable(TextWriter output, int width)
    {
        ArgumentNullException.ThrowIfNull(output);
        // Colours and escape codes are off even for a terminal, so the same text can go to a log.
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
            Out = new AnsiConsoleOutput(output),
        });
        console.Profile.Width = width;
        foreach (var (title, list) in new[] { ("Faults", Faults.ToList()), ("Warnings", Warnings.ToList()) })
        {
            // A group without findings prints no table; a run with none prints just the summary.
            if (list.Count == 0) continue;
            var table = new Table().Title($"{title} ({list.Count})").AddColumns("File", "Where", "Problem", "What to do");
            // Cells are Text objects because plain strings would be parsed as markup, and the
            // square brackets around the code, or in an entry such as "Readables[2]", would be
            // taken for style tags.
            foreach (var f in list)
                table.AddRow(new Text(f.Place), new Text(f.Where), new Text(f.Problem + " [" + f.Code + "]"), new Text(f.Fix));
            console.Write(table);
        }
        console.WriteLine(Summary);
    }

    /// <summary>The report as JSON, for editors and CI: positions 1-based, every record named by kind and id.</summary>
    public void WriteJson(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        // Faults and Warnings are numbers here; the records themselves are in Findings, with the
        // severity as a word rather than the enum's number.
        var record = new
        {
            Content = content,
            Seconds = Math.Round(elapsed.TotalSeconds, 3),
            Faults = Faults.Count(),
            Warnings = Warnings.Count(),
            Counts = counts,
            Findings = findings.Select(f => new
            {
                Severity = f.Severity == FindingSeverity.Fault ? "fault" : "warning",
                f.Code,
                f.File,
                f.Line,
                f.Column,
                Ids = f.Ids.Select(i => new { i.Kind, i.Id }),
                f.Problem,
                f.Fix,
            }),
        };
        output.WriteLine(JsonSerializer.Serialize(record, s_Json));
    }
}
