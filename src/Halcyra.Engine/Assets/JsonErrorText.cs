using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Halcyra.Engine;

/// <summary>Reading errors of JSON text with the position as editors show it: 1-based line and column, the column
/// counted in characters (the serializer counts both from 0 and the column in UTF-8 bytes).</summary>
public static partial class JsonErrorText
{
    [GeneratedRegex(@"\s*(Path: (?<path>.*?) \| )?LineNumber: (?<line>\d+) \| BytePositionInLine: (?<byte>\d+)\.?\s*$")]
    private static partial Regex SerializerPosition();

    /// <summary>The error's message; for a JSON error with a position, that position as "line L, column C" and
    /// the path of the value when known.</summary>
    public static string Describe(Exception error, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (error is not JsonException json || Position(json, utf8) is not var (line, column)) return error.Message;
        var message = SerializerPosition().Replace(json.Message, "");
        var path = string.IsNullOrEmpty(json.Path) || json.Path == "$" ? "" : ", at " + json.Path;
        return $"{message} (line {line}, column {column}{path})";
    }

    /// <summary>The same for text read as a string.</summary>
    public static string Describe(Exception error, string? text)
        => Describe(error, text is null ? [] : Encoding.UTF8.GetBytes(text));

    /// <summary>A message that already holds the serializer's position (logged by another reader) with the position
    /// written as in <see cref="Describe(Exception, ReadOnlySpan{byte})"/>; other messages are returned as they are.</summary>
    public static string Rewrite(string message, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(message);
        var match = SerializerPosition().Match(message);
        if (!match.Success || !long.TryParse(match.Groups["line"].ValueSpan, out var line) || !long.TryParse(match.Groups["byte"].ValueSpan, out var bytes))
            return message;
        var path = match.Groups["path"].Success ? match.Groups["path"].Value : null;
        return Describe(new JsonException(message[..match.Index], path, line, bytes), utf8);
    }

    [GeneratedRegex(@"\s*(Path: [^|]*? \| )?LineNumber: \d+ \| BytePositionInLine: \d+\.?")]
    private static partial Regex AnyPosition();

    /// <summary>The message without the serializer's position (wherever it stands), for JSON read out of a binary
    /// container, where a line number means nothing.</summary>
    public static string WithoutPosition(string message)
        => AnyPosition().Replace(message ?? throw new ArgumentNullException(nameof(message)), " ").Trim();

    /// <summary>The 1-based line and column of a JSON error in the text it was read from; null without a position.</summary>
    public static (int Line, int Column)? Position(JsonException error, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (error.LineNumber is not long line || error.BytePositionInLine is not long bytes) return null;
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        // The reader counts a line at every '\n'.
        var start = 0;
        for (long n = 0; n < line && start < utf8.Length; n++)
        {
            var next = utf8[start..].IndexOf((byte)'\n');
            if (next < 0) { start = utf8.Length; break; }
            start += next + 1;
        }
        var length = (int)Math.Clamp(bytes, 0, utf8.Length - start);
        var column = Encoding.UTF8.GetCharCount(utf8.Slice(start, length)) + 1;
        return ((int)Math.Min(line + 1, int.MaxValue), column);
    }
}
