using System.Text.Encodings.Web;
using System.Text.Json;

namespace Halcyra.ContentBuilder.Output;

/// <summary>Writes committed JSON files: indented, readable non-Latin text, LF line ends, only when the text changed.</summary>
public static class Json
{
    /// <summary>
    /// Without IncludeFields the public fields of the stored records would be left out.
    /// </summary>
    private static readonly JsonSerializerOptions s_Options = new()
    {
        WriteIndented = true,
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write<T>(string path, T value) => WriteText(path, Text(value));

    /// <summary>The text <see cref="Write"/> puts in a file.</summary>
    public static string Text<T>(T value) => JsonSerializer.Serialize(value, s_Options) + "\n";

    public static void WriteText(string path, string text)
    {
        text = text.Replace("\r\n", "\n", StringComparison.Ordinal);
        if (File.Exists(path) && File.ReadAllText(path) == text) return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
