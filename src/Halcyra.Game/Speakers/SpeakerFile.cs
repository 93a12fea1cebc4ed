using System.Text.Json;
using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>Where a speaker stands in a film: the top of their head in 0..1 of the picture (origin top-left).</summary>
public sealed record SpeakerPlace(string Speaker, float X, float Y);

/// <summary>The places of the cast in each film ("story/Speakers.json": film name to the figures in it). A voice
/// with no place in the playing film is off the picture (a radio, a machine, a narrator).</summary>
public static class SpeakerFile
{
    public const string FILE = "story/Speakers.json";

    private static readonly JsonSerializerOptions s_Options = new() { PropertyNameCaseInsensitive = true };

    /// <summary>Film name to its figures; null when the content has no such file (nobody knows where its speakers
    /// stand), and empty with a logged error when the file cannot be read.</summary>
    public static Dictionary<string, List<SpeakerPlace>>? Load()
    {
        var path = Path.Combine(Application.GameDataPath, FILE);
        if (!File.Exists(path)) return null;
        var result = Read(File.ReadAllText(path), out var fault);
        if (fault is not null) Debug.LogError("[Speakers] " + fault);
        return result;
    }

    /// <summary>The places in a file's text; a place outside the picture or without a speaker is left out.</summary>
    public static Dictionary<string, List<SpeakerPlace>> Read(string json, out string? fault)
    {
        fault = null;
        var result = new Dictionary<string, List<SpeakerPlace>>(StringComparer.OrdinalIgnoreCase);
        Dictionary<string, List<SpeakerPlace?>?>? byFilm;
        try
        {
            byFilm = JsonSerializer.Deserialize<Dictionary<string, List<SpeakerPlace?>?>>(json, s_Options);
        }
        catch (JsonException e)
        {
            fault = "Speakers could not be read: " + e.Message;
            return result;
        }
        foreach (var (film, places) in byFilm ?? [])
        {
            var kept = (places ?? []).Where(p => p is { Speaker.Length: > 0, X: >= 0 and <= 1, Y: >= 0 and <= 1 }).Select(p => p!).ToList();
            if (kept.Count > 0) result[film] = kept;
        }
        return result;
    }
}
