using System.Text.Json;
using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>Authored JSON tables read from the content folder; what cannot be read is logged under the reader's tag.</summary>
public static class ContentJson
{
    private static readonly JsonSerializerOptions s_Options = new() { PropertyNameCaseInsensitive = true };

    /// <summary>The file's record, or null (logged) when it is missing or unreadable; an optional file that is
    /// missing is null without a word.</summary>
    public static T? Read<T>(string relative, string tag, bool optional = false) where T : class
    {
        var path = Path.Combine(Application.GameDataPath, relative);
        try
        {
            if (File.Exists(path)) return JsonSerializer.Deserialize<T>(File.ReadAllText(path), s_Options);
            if (!optional) Debug.LogError(tag + " Not found: " + relative);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogError(tag + " Could not be read: " + relative + ": " + e.Message);
        }
        return null;
    }

    /// <summary>Reads the file as <typeparamref name="T"/> and drops it, saying nothing of what is wrong with it: on a
    /// worker thread ahead of <see cref="Read{T}"/>, whose first reading of a type builds its converters.</summary>
    public static void WarmUp<T>(string fullPath) where T : class
    {
        try
        {
            if (File.Exists(fullPath)) JsonSerializer.Deserialize<T>(File.ReadAllText(fullPath), s_Options);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
        }
    }
}
