/*
 * Defines the check command and turns its result into an exit code. Create declares the argument
 * and options and hands the parsed values to Run, which settles on a folder, has ContentCheck
 * examine it and CheckOutput write the report. Usage errors go to the error writer, apart from the
 * report.
 */
using System.CommandLine;
using Halcyra.Engine;
using Halcyra.StoryTool.Check;

namespace Halcyra.StoryTool;

/// <summary>check [FOLDER]: the whole game's content, as the game reads it, and the faults between its parts.</summary>
internal static class CheckCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var folder = new Argument<DirectoryInfo?>("FOLDER")
        {
            Description = "The content folder (default: the repository's content/, found upwards from here), with its built packs in build/.",
            Arity = ArgumentArity.ZeroOrOne,
        };
        // Changes only the exit code; the report is written the same way with or without it.
        var strict = new Option<bool>("--strict") { Description = "Count warnings as findings too (exit code 1)." };
        var json = new Option<bool>("--json") { Description = "Write the report as JSON (for editors and CI) instead of tables." };
        var command = new Command("check", "Check the story, the films and subtitles in the packs, the localisation databases, the hotspots, the directory and the achievement catalogue, and what ties them together.")
        {
            folder, strict, json,
        };
        command.SetAction(parse => Run(parse.GetValue(folder), parse.GetValue(strict), parse.GetValue(json), output, error));
        return command;
    }

    private static int Run(DirectoryInfo? folder, bool strict, bool json, TextWriter output, TextWriter error)
    {
        // A named folder is taken as it is, with no search. Otherwise the search starts from the
        // current directory, then from the program's own.
        var root = folder?.FullName ?? AppFolders.FindContent(Environment.CurrentDirectory) ?? AppFolders.FindContent(AppContext.BaseDirectory);
        if (root is null)
        {
            error.WriteLine("no content folder found (a folder 'content' holding content.json, here or above); name one");
            return StoryToolApp.EXIT_USAGE;
        }
        // A DirectoryInfo can name a folder that does not exist, so this is tested before the
        // check starts.
        if (!Directory.Exists(root))
        {
            error.WriteLine(root + ": no such folder");
            return StoryToolApp.EXIT_USAGE;
        }
        var report = ContentCheck.Run(root);
        CheckOutput.Write(report, output, json);
        // Two warnings and no faults give EXIT_OK, or EXIT_FINDINGS with --strict.
        var failed = report.Faults.Any() || (strict && report.Warnings.Any());
        return failed ? StoryToolApp.EXIT_FINDINGS : StoryToolApp.EXIT_OK;
    }
}
