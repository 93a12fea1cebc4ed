using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Halcyra.Engine;

namespace Halcyra.LOOM;

/// <summary>The story document's file: UTF-8 JSON of the stored record (the m_ arrays, enums as integers,
/// authoring fields kept), read whole or refused whole.</summary>
public static class DocumentFile
{
    // The stored form without the record hooks: the loader checks the arrays before it rebuilds the maps.
    private static readonly JsonSerializerOptions s_StoredForm = CreateStoredFormOptions();

    private static JsonSerializerOptions CreateStoredFormOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>Reads and checks a document file; throws <see cref="DocumentException"/> naming every error.</summary>
    public static Document Load(string path)
    {
        var result = TryLoad(path);
        return result.Document ?? throw new DocumentException(result);
    }

    /// <summary>Reads and checks a document file; the result holds the document only when nothing is wrong.</summary>
    public static DocumentLoadResult TryLoad(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return Failed(path, "cannot read the file: " + e.Message);
        }
        return Parse(bytes, path);
    }

    /// <summary>Reads and checks a document from UTF-8 JSON; <paramref name="source"/> names it in messages.</summary>
    public static DocumentLoadResult Parse(ReadOnlySpan<byte> utf8, string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        Document? document;
        try
        {
            document = JsonSerializer.Deserialize<Document>(utf8, s_StoredForm);
        }
        catch (JsonException e)
        {
            var at = JsonErrorText.Position(e, utf8);
            return new DocumentLoadResult(source, null,
                [new DocumentIssue(DocumentIssueSeverity.Error, "not valid JSON: " + JsonErrorText.Describe(e, utf8)) { Line = at?.Line, Column = at?.Column }]);
        }
        if (document is null) return Failed(source, "the file holds null, not a document");

        var issues = DocumentValidator.ValidateStored(document);
        if (DocumentValidator.HasErrors(issues)) return new DocumentLoadResult(source, null, Sorted(issues));
        RunAfterLoad(document);
        document.Name = Path.GetFileNameWithoutExtension(source);
        return new DocumentLoadResult(source, document, Sorted(issues));
    }

    /// <summary>Reads and checks a document from JSON text.</summary>
    public static DocumentLoadResult Parse(string json, string source)
        => Parse(System.Text.Encoding.UTF8.GetBytes(json ?? throw new ArgumentNullException(nameof(json))), source);

    /// <summary>The stored form as indented UTF-8 JSON (runs the before-store hook, which refreshes the arrays).</summary>
    public static byte[] ToUtf8(Document document)
    {
        ArgumentNullException.ThrowIfNull(document);
        var json = JsonRecords.ToUtf8(document, indented: true);
        var withNewline = new byte[json.Length + 1];
        json.CopyTo(withNewline, 0);
        withNewline[^1] = (byte)'\n';
        return withNewline;
    }

    /// <summary>Writes the document atomically. By default a document with errors is refused with
    /// <see cref="DocumentException"/>, so no broken file reaches the game.</summary>
    public static void Save(Document document, string path, bool validate = true)
    {
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(path);
        if (validate)
        {
            var issues = DocumentValidator.Validate(document);
            if (DocumentValidator.HasErrors(issues)) throw new DocumentException(new DocumentLoadResult(path, null, Sorted(issues)));
        }
        AtomicFile.Write(path, ToUtf8(document));
    }

    // Nested records first, as the engine's conversion reaches them.
    private static void RunAfterLoad(Document document)
    {
        foreach (var chapter in document.m_Chapters ?? []) chapter.OnAfterDeserialize();
        document.OnAfterDeserialize();
    }

    private static DocumentLoadResult Failed(string source, string message)
        => new(source, null, [new DocumentIssue(DocumentIssueSeverity.Error, message)]);

    private static List<DocumentIssue> Sorted(IReadOnlyList<DocumentIssue> issues)
        => issues.OrderBy(i => i.Severity).ToList();
}
