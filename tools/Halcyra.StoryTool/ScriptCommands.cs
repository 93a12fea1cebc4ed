using System.CommandLine;
using Halcyra.Engine;
using Halcyra.LOOM;
using Halcyra.LOOM.Script;

namespace Halcyra.StoryTool;

/// <summary>compile SCRIPTS -o FILE and decompile FILE -o DIR: between story scripts and the story document.</summary>
internal static class ScriptCommands
{
    public static Command Compile(TextWriter output, TextWriter error)
    {
        var scripts = new Argument<FileSystemInfo[]>("SCRIPTS") { Description = "A folder of .story files, or the files themselves.", Arity = ArgumentArity.OneOrMore };
        var outputFile = new Option<FileInfo>("--output", "-o") { Description = "The story document to write (for example content/story/Story.json).", Required = true };
        var command = new Command("compile", "Compile story script files into the story document; faults are listed as file:line:column: what to do.")
        {
            scripts, outputFile,
        };
        // The null-forgiving marks rely on the arity and Required set above: StoryToolApp.Run
        // returns on parse errors before an action is invoked.
        command.SetAction(parse => RunCompile(parse.GetValue(scripts)!, parse.GetValue(outputFile)!, output, error));
        return command;
    }

    public static Command Decompile(TextWriter output, TextWriter error)
    {
        var file = StoryToolApp.FileArgument();
        var outputDir = new Option<DirectoryInfo>("--output", "-o") { Description = "The folder to write the script files into (story.story and one file per chapter).", Required = true };
        var command = new Command("decompile", "Write a story document as story script files; compiling them gives the same document.")
        {
            file, outputDir,
        };
        command.SetAction(parse => RunDecompile(parse.GetValue(file)!, parse.GetValue(outputDir)!, output, error));
        return command;
    }

    /// <summary>The script files named by folders and files, in compile order; null (with a message) when one is missing.</summary>
    internal static List<string>? ScriptPaths(IEnumerable<FileSystemInfo> inputs, TextWriter error)
    {
        var paths = new List<string>();
        foreach (var input in inputs)
        {
            // A folder expands in place, so the argument order carries into the list; a file named
            // twice is listed twice.
            if (Directory.Exists(input.FullName)) paths.AddRange(StoryScript.FilesOf(input.FullName));
            else if (File.Exists(input.FullName)) paths.Add(input.FullName);
            else
            {
                error.WriteLine(input.FullName + ": no such file or folder");
                return null;
            }
        }
        return paths;
    }

    private static int RunCompile(FileSystemInfo[] inputs, FileInfo outputFile, TextWriter output, TextWriter error)
    {
        var paths = ScriptPaths(inputs, error);
        if (paths is null) return StoryToolApp.EXIT_USAGE;
        // The query is lazy: each file is read only when Compile enumerates it, under the name
        // that faults will show.
        var result = StoryScript.Compile(paths.Select(p => new ScriptFile(Shown(p), File.ReadAllText(p))));
        foreach (var e in result.Errors) error.WriteLine(e);
        if (!result.Success)
        {
            error.WriteLine($"{result.Errors.Count} fault(s); the document was not written.");
            return StoryToolApp.EXIT_FINDINGS;
        }
        // Warnings go to the normal output and only after success; a failed compile prints its
        // errors alone.
        foreach (var w in result.Warnings) output.WriteLine(w);
        Directory.CreateDirectory(outputFile.DirectoryName!);
        AtomicFile.Write(outputFile.FullName, result.Stored!);
        var document = result.Document!;
        output.WriteLine($"{outputFile.Name}: {document.Chapters.Count} chapter(s), {document.Chapters.Values.Sum(c => c.Nodes.Count)} node(s), {document.Variables.Count} variable(s) from {paths.Count} file(s)");
        return StoryToolApp.EXIT_OK;
    }

    // Faults name files as the author typed them: relative below the working folder, else in full.
    internal static string Shown(string path)
    {
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, path);
        // With /game as working folder, /game/story/a.story becomes story/a.story, while
        // /other/a.story gives ../other/a.story and stays in full. A path on another Windows drive
        // comes back from GetRelativePath unchanged.
        return relative.StartsWith("..", StringComparison.Ordinal) ? path : relative;
    }

    private static int RunDecompile(FileInfo file, DirectoryInfo outputDir, TextWriter output, TextWriter error)
    {
        var document = StoryToolApp.LoadForUse(file, error, out var exit);
        // LoadForUse has already printed the reason and chosen the code: usage for a missing file,
        // findings for a document that fails to load.
        if (document is null) return exit;
        IReadOnlyList<ScriptFile> files;
        try
        {
            files = StoryScript.Decompile(document);
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine($"{file.Name}: cannot be written as a script: {e.Message}");
            return StoryToolApp.EXIT_FINDINGS;
        }
        Directory.CreateDirectory(outputDir.FullName);
        // Files are written one by one, so a failure partway leaves the earlier ones in place.
        // Encoding.UTF8.GetBytes adds no byte order mark.
        foreach (var f in files) AtomicFile.Write(Path.Combine(outputDir.FullName, f.Name), System.Text.Encoding.UTF8.GetBytes(f.Text));
        output.WriteLine($"{files.Count} script file(s) written to {outputDir.FullName}");
        return StoryToolApp.EXIT_OK;
    }
}
