using System.CommandLine;

namespace Halcyra.StoryTool;

/// <summary>The story tool's commands: validate, graph and simulate a story document; check the game's content.</summary>
public static class StoryToolApp
{
    public const int EXIT_OK = 0;
    public const int EXIT_FINDINGS = 1;
    public const int EXIT_USAGE = 2;

    /// <summary>Runs one command line; returns the exit code (0 ok, 1 findings, 2 usage).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var root = new RootCommand("Compiles and decompiles story scripts; checks, draws and plays through Halcyra story documents (UTF-8 JSON of the stored document), and checks the whole game's content.");
        root.Subcommands.Add(ValidateCommand.Create(output, error));
        root.Subcommands.Add(GraphCommand.Create(output, error));
        root.Subcommands.Add(SimulateCommand.Create(output, error));
        root.Subcommands.Add(CheckCommand.Create(output, error));
        root.Subcommands.Add(ScriptCommands.Compile(output, error));
        root.Subcommands.Add(ScriptCommands.Decompile(output, error));
        root.Subcommands.Add(NewCommand.Create(output, error));

        // A word that is no command gets that said alone, not after "Required command was not provided.".
        if (args.Length == 0 || !args[0].StartsWith('-') && root.Subcommands.All(c => c.Name != args[0]))
        {
            var commands = root.Subcommands.Select(c => c.Name).ToList();
            var list = string.Join(", ", commands[..^1]) + " and " + commands[^1];
            error.WriteLine(args.Length == 0 ? $"a command is needed: {list} (--help for usage)" : $"unknown command '{args[0]}'; the commands are {list} (--help for usage)");
            return EXIT_USAGE;
        }
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine(e.Message);
            error.WriteLine("Run with --help (after a command for its own options) for usage.");
            return EXIT_USAGE;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>The file argument every command takes.</summary>
    internal static Argument<FileInfo> FileArgument() => new("FILE") { Description = "The story document (for example content/story/Story.json)." };

    /// <summary>Loads a document for a command that needs a usable one; reports why not and gives the exit code.</summary>
    internal static LOOM.Document? LoadForUse(FileInfo file, TextWriter error, out int exitCode)
    {
        if (!file.Exists)
        {
            error.WriteLine(file.FullName + ": no such file");
            exitCode = EXIT_USAGE;
            return null;
        }
        var result = LOOM.DocumentFile.TryLoad(file.FullName);
        if (!result.Success)
        {
            error.WriteLine(result.ErrorText);
            error.WriteLine("The document has errors; run 'validate' for the full list.");
            exitCode = EXIT_FINDINGS;
            return null;
        }
        exitCode = EXIT_OK;
        return result.Document;
    }
}
