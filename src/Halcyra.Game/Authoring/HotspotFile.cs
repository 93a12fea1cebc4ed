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
        var result = new Dictionary<string, List<Hotspot>>(StringComparer.Ordinal);
        var path = Path.Combine(Application.GameDataPath, FILE);
        Dictionary<string, List<Hotspot>>? byNode;
        try
        {
            byNode = File.Exists(path) ? JsonSerializer.Deserialize<Dictionary<string, List<Hotspot>>>(File.ReadAllText(path), s_Options) : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[Exploration] Hotspots could not be read: " + e.Message);
            return result;
        }
        if (byNode is null)
        {
            Debug.LogError("[Exploration] Hotspots not found: " + FILE);
            return result;
        }
        foreach (var (nodeId, spots) in byNode)
        {
            var panel = PanelOf(document, nodeId);
            if (panel is null)
            {
                Debug.LogError("[Exploration] Hotspots for a node with no panel: " + nodeId);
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
