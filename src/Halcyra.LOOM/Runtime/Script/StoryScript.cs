using System.Text;

namespace Halcyra.LOOM.Script;

/// <summary>A script file's name (as errors name it) and its text.</summary>
public sealed record ScriptFile(string Name, string Text);

/// <summary>The outcome of compiling a story's script: the document, or every fault found.</summary>
public sealed class ScriptCompileResult
{
    internal ScriptCompileResult(Document? document, byte[]? stored, IReadOnlyList<ScriptError> errors, IReadOnlyList<DocumentIssue> warnings)
    {
        Document = document;
        Stored = stored;
        Errors = errors;
        Warnings = warnings;
    }

    public Document? Document { get; }

    /// <summary>The document's stored JSON, as the story file holds it.</summary>
    public byte[]? Stored { get; }

    public IReadOnlyList<ScriptError> Errors { get; }

    /// <summary>What the document checks found worth a look (unreachable nodes, dead ends).</summary>
    public IReadOnlyList<DocumentIssue> Warnings { get; }

    public bool Success => Document is not null;
}

/// <summary>The story script: plain-text files (one per chapter) compiled into the story document, and any document
/// written back as script files. Script to document to script gives the same text; document to script to document
/// the same document.</summary>
public static class StoryScript
{
    /// <summary>The extension of script files.</summary>
    public const string EXTENSION = ".story";

    /// <summary>The file that holds the story's own settings and its variables.</summary>
    public const string STORY_FILE = "story" + EXTENSION;

    public static ScriptCompileResult Compile(IEnumerable<ScriptFile> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var errors = new List<ScriptError>();
        var lexed = new List<List<ScriptLine>>();
        var list = files.ToList();
        foreach (var file in list) lexed.Add(ScriptLexer.Lex(file.Name, file.Text, errors));
        if (list.Count == 0) errors.Add(new ScriptError("(no files)", 0, 0, $"no script files were given; a story needs at least one {EXTENSION} file"));
        ScriptModel? model = null;
        try
        {
            model = ScriptModel.Sort(lexed);
        }
        catch (ScriptFault fault)
        {
            errors.Add(fault.Error);
        }
        var stored = model is null ? null : ScriptCompiler.Compile(model, errors);
        if (stored is null || errors.Count > 0) return new ScriptCompileResult(null, null, errors, []);

        var json = Encoding.UTF8.GetBytes(stored.ToJsonString());
        var loaded = DocumentFile.Parse(json, "story");
        var source = list.Count == 1 ? list[0].Name : Path.GetDirectoryName(list[0].Name) is { Length: > 0 } dir ? dir : list[0].Name;
        if (loaded.Document is null)
        {
            foreach (var issue in loaded.Errors) errors.Add(new ScriptError(source, 0, 0, issue.Location + ": " + issue.Message));
            return new ScriptCompileResult(null, null, errors, []);
        }
        return new ScriptCompileResult(loaded.Document, DocumentFile.ToUtf8(loaded.Document), errors, loaded.Warnings.ToList());
    }

    /// <summary>Compiles every script file of a folder (names in ordinal order).</summary>
    public static ScriptCompileResult CompileFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!Directory.Exists(folder))
            return new ScriptCompileResult(null, null, [new ScriptError(folder, 0, 0, "no such folder")], []);
        return Compile(FilesOf(folder).Select(path => new ScriptFile(path, File.ReadAllText(path))));
    }

    /// <summary>The script files of a folder, in the order they are compiled.</summary>
    public static IReadOnlyList<string> FilesOf(string folder)
        => Directory.GetFiles(folder, "*" + EXTENSION).Order(StringComparer.Ordinal).ToList();

    /// <summary>Writes a document as script files: <see cref="STORY_FILE"/> and one file per chapter.</summary>
    public static IReadOnlyList<ScriptFile> Decompile(Document document)
    {
        ArgumentNullException.ThrowIfNull(document);
        return ScriptWriter.Write(ScriptRecords.Stored(document));
    }

    /// <summary>Whether two documents store the same thing: their stored JSON compared field by field.</summary>
    public static bool SameDocument(Document a, Document b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return DocumentFile.ToUtf8(a).AsSpan().SequenceEqual(DocumentFile.ToUtf8(b));
    }
}
