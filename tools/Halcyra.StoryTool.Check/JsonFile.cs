/*
 * Loads JSON files for the check steps and remembers each outcome in context.JsonFiles, under the
 * full path. Read consults that cache before calling Parse, which turns an unreadable file or
 * invalid JSON into a fault and a null result. String is a separate helper for picking a text
 * property out of an element without exceptions.
 */
using System.Text.Json;
using Halcyra.Engine;

namespace Halcyra.StoryTool.Check;

/// <summary>Reads a content JSON file whole; a file that is not JSON becomes a fault with its line and column.</summary>
internal static class JsonFile
{
    private static readonly JsonDocumentOptions s_Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The file's JSON, read once per check (a second reader gets the same document, or null again).</summary>
    public static JsonDocument? Read(CheckContext context, string path, string code)
    {
        var full = Path.GetFullPath(path);
        // A failed read is cached as null too, so a second caller gets null without a second
        // fault; the fault carries the code of whoever asked first.
        if (context.JsonFiles.TryGetValue(full, out var known)) return known;
        var json = Parse(context, full, code);
        context.JsonFiles[full] = json;
        return json;
    }

    private static JsonDocument? Parse(CheckContext context, string path, string code)
    {
        var file = context.Relative(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.Findings.Fault(code, file, "the file cannot be read: " + e.Message, "restore the file");
            return null;
        }
        try
        {
            var span = bytes.AsSpan();
            // JsonDocument.Parse rejects a UTF-8 byte order mark, so it is removed before parsing.
            if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
            return JsonDocument.Parse(span.ToArray(), s_Options);
        }
        catch (JsonException e)
        {
            var at = JsonErrorText.Position(e, bytes);
            // When no position can be worked out, at is null, Line and Column stay null and
            // Finding.Place shows the file name alone.
            context.Findings.Add(new Finding(FindingSeverity.Fault, code, file, [], "not valid JSON: " + JsonErrorText.Describe(e, bytes), "correct the JSON text")
            {
                Line = at?.Line,
                Column = at?.Column,
            });
            return null;
        }
    }

    /// <summary>
    /// The object test comes first because TryGetProperty throws on any other kind of element.
    /// </summary>
    public static string? String(JsonElement element, string name)
        => element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
