namespace Halcyra.StoryTool.Check;

/// <summary>Writes a check's report for whoever reads it: a table as wide as the terminal, long rows for a log or a
/// file, or JSON for editors and CI.</summary>
public static class CheckOutput
{
    private const int FILE_WIDTH = 200;

    public static void Write(CheckReport report, TextWriter output, bool json = false)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(output);
        if (json) report.WriteJson(output);
        else report.WriteTable(output, Width(output));
    }

    /// <summary>Checks the folder and writes the report as a table; true when it found no fault (warnings pass).</summary>
    public static bool Passes(string contentFolder, TextWriter output)
    {
        var report = ContentCheck.Run(contentFolder);
        Write(report, output);
        return !report.Faults.Any();
    }

    // A terminal gets rows as wide as it is; a log or a file gets long rows rather than narrow wrapped cells.
    private static int Width(TextWriter output)
    {
        if (output != Console.Out || Console.IsOutputRedirected) return FILE_WIDTH;
        try
        {
            return Math.Max(Console.WindowWidth, 80);
        }
        catch (IOException)
        {
            return FILE_WIDTH;
        }
    }
}
