/*
 * Lists the issues found in a story document, followed by a line with the totals. Run calls
 * DocumentFile.TryLoad itself instead of StoryToolApp.LoadForUse, because a document that fails to
 * load is a result to report here, not a reason to stop. Issues therefore go to the normal output,
 * and only a missing file goes to the error writer.
 */
using System.CommandLine;
using Halcyra.LOOM;

namespace Halcyra.StoryTool;

/// <summary>validate FILE: every broken invariant and every authoring warning, one per line.</summary>
internal static class ValidateCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var file = StoryToolApp.FileArgument();
        var strict = new Option<bool>("--strict") { Description = "Count warnings as findings too (exit code 1)." };
        var command = new Command("validate", "Check every invariant of the document and warn about unreachable nodes, dead ends, loops without a film, empty Random nodes and End nodes naming no chapter.")
        {
            file, strict,
        };
        command.SetAction(parse => Run(parse.GetValue(file)!, parse.GetValue(strict), output, error));
        return command;
    }

    private static int Run(FileInfo file, bool strict, TextWriter output, TextWriter error)
    {
        if (!file.Exists)
        {
            error.WriteLine(file.FullName + ": no such file");
            return StoryToolApp.EXIT_USAGE;
        }
        var result = DocumentFile.TryLoad(file.FullName);
        foreach (var issue in result.Issues) output.WriteLine(file.Name + ": " + issue);
        var errors = result.Errors.Count();
        var warnings = result.Warnings.Count();
        output.WriteLine($"{file.Name}: {errors} error(s), {warnings} warning(s)");
        // With 0 errors and 2 warnings the code is 0, or 1 under --strict; any error gives 1
        // either way.
        return errors > 0 || (strict && warnings > 0) ? StoryToolApp.EXIT_FINDINGS : StoryToolApp.EXIT_OK;
    }
}
