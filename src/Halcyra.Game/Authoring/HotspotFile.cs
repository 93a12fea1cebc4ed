using System.Text.Json;
using Halcyra.Engine;
using Halcyra.LOOM;

namespace Halcyra.Game;

/// <summary>One authored hotspot: the English choice text it stands for and its rectangle in 0..1 of the film's
/// picture (origin at the top-left corner).</summary>
public sealed record Hotspot(string Name, float X, float Y, float Width, float Height);

/// <summary>The hotspots of the exploration and grid nodes ("story/Hotspots.json": node id to hotspots), grouped by
/// the panel the node names in its "UI" parameter.</summary>
public static class HotspotFile
{
    public const string FILE = "story/Hotspots.json";

    private static readonly JsonSerializerOptions s_Options = new() { PropertyNameCaseInsensitive = true };

    /// <summary>Panel name to its hotspots (names unique per panel, first kept); empty with a logged error when
    /// the file cannot be read.</summary>
    public static Dictionary<string, List<Hotspot>> LoadByPanel(Document document)
    {
        ArgumentNullException.ThrowIfNull(document);
        var path = Path.Combine(Application.GameDataPath, FILE);
        if (!File.Exists(path))
        {
            Debug.LogError("[Exploration] Hotspots not found: " + FILE);
            return new Dictionary<string, List<Hotspot>>(StringComparer.Ordinal);
        }
        var faults = new List<string>();
        var result = Read(path, document, faults);
        foreach (var fault in faults) Debug.LogError("[Exploration] " + fault);
        return result ?? new Dictionary<string, List<Hotspot>>(StringComparer.Ordinal);
    }

    /// <summary>A hotspot file read by panel, its faults added to <paramref name="faults"/>: null when it cannot be
    /// read at all; a node that names no panel is left out.</summary>
    public static Dictionary<string, List<Hotspot>>? Read(string path, Document document, List<string> faults)
    {
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(faults);
        Dictionary<string, List<Hotspot>>? byNode;
        try
        {
            byNode = JsonSerializer.Deserialize<Dictionary<string, List<Hotspot>>>(File.ReadAllText(path), s_Options);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            faults.Add("Hotspots could not be read: " + e.Message);
            return null;
        }
        if (byNode is null)
        {
            faults.Add("Hotspots could not be read: the file holds no hotspots by node");
            return null;
        }
        var result = new Dictionary<string, List<Hotspot>>(StringComparer.Ordinal);
        foreach (var (nodeId, spots) in byNode)
        {
            var panel = PanelOf(document, nodeId);
            if (panel is null)
            {
                faults.Add("Hotspots for a node with no panel: " + nodeId);
                continue;
            }
            if (!result.TryGetValue(panel, out var list)) result[panel] = list = new List<Hotspot>();
            foreach (var spot in spots ?? [])
            {
                if (spot is null || string.IsNullOrEmpty(spot.Name) || spot.Width <= 0 || spot.Height <= 0) continue;
                if (list.Any(s => string.Equals(s.Name, spot.Name, StringComparison.OrdinalIgnoreCase))) continue;
                list.Add(spot);
            }
        }
        return result;
    }

    private static string? PanelOf(Document document, string nodeId)
    {
        foreach (var chapter in document.Chapters.Values)
            if (chapter.Nodes.TryGetValue(nodeId, out var node))
                return (node.Parameters ?? []).FirstOrDefault(p => p.Name == "UI")?.StringValue is { Length: > 0 } ui ? ui : null;
        return null;
    }
}
