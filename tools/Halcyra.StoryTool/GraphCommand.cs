/*
 * Draws one chapter of a story document as Graphviz dot or SVG text. Create declares the options
 * and hands their parsed values to Run, which loads the document, picks the chapter and format,
 * and builds a ChapterGraph. Both formats start from that graph, but only SVG needs GraphLayout to
 * place it first. The text goes to standard output or, through Write, to a file, and the methods
 * report failure by exit code plus a line on the error writer.
 */
using System.CommandLine;
using Halcyra.Engine;

namespace Halcyra.StoryTool;

/// <summary>graph FILE: a chapter's graph as Graphviz dot text or as an SVG picture drawn by our own layout.</summary>
internal static class GraphCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var file = StoryToolApp.FileArgument();
        var chapter = new Option<string?>("--chapter") { Description = "Id of the chapter to draw (default: the start chapter)." };
        var format = new Option<string?>("--format") { Description = "dot or svg (default: from the output file's extension, else dot)." };
        format.AcceptOnlyFromAmong("dot", "svg");
        var outputFile = new Option<FileInfo?>("--output", "-o") { Description = "Write to this file instead of standard output." };
        var command = new Command("graph", "Draw a chapter's graph: node type by shape and colour, link conditions as labels, default targets dashed.")
        {
            file, chapter, format, outputFile,
        };
        command.SetAction(parse => Run(parse.GetValue(file)!, parse.GetValue(chapter), parse.GetValue(format), parse.GetValue(outputFile), output, error));
        return command;
    }

    private static int Run(FileInfo file, string? chapterId, string? format, FileInfo? outputFile, TextWriter output, TextWriter error)
    {
        var document = StoryToolApp.LoadForUse(file, error, out var exit);
        // LoadForUse has already printed the reason and chosen the code: usage for a missing file,
        // findings for a broken document.
        if (document is null) return exit;
        chapterId ??= document.StartChapter;
        if (!document.Chapters.TryGetValue(chapterId, out var chapter))
        {
            error.WriteLine($"{file.Name}: no chapter '{chapterId}'; chapters: {string.Join(", ", document.Chapters.Keys)}");
            return StoryToolApp.EXIT_USAGE;
        }
        // An explicit --format wins. Otherwise "map.SVG" gives svg, while "map.txt" or no output
        // file gives dot.
        format ??= outputFile?.Extension.Equals(".svg", StringComparison.OrdinalIgnoreCase) == true ? "svg" : "dot";
        var graph = ChapterGraph.Build(document, chapter);
        var text = format == "svg" ? SvgWriter.Write(graph, GraphLayout.Arrange(graph)) : DotWriter.Write(graph);
        if (outputFile is null)
        {
            output.Write(text);
            return StoryToolApp.EXIT_OK;
        }
        return Write(outputFile.FullName, text, error);
    }

    // A wrong output path is the caller's mistake: say what is wrong with it, as for any other bad argument.
    private static int Write(string path, string text, TextWriter error)
    {
        if (Directory.Exists(path))
        {
            error.WriteLine(path + ": is a folder; give the name of the file to write");
            return StoryToolApp.EXIT_USAGE;
        }
        try
        {
            // GetBytes adds no byte order mark, so the file starts directly with the dot or SVG
            // text.
            AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(text));
            return StoryToolApp.EXIT_OK;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Exceptions outside the filter pass on to the caller, because StoryToolApp.Run turns
            // the default handler off.
            error.WriteLine(path + ": cannot write the file: " + e.Message);
            return StoryToolApp.EXIT_USAGE;
        }
    }
}
