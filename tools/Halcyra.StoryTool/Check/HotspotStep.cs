/*
 * Compares the choices of exploration nodes with the hotspot names in the JSON file, in both
 * directions. Run picks the exploration nodes out of the story, has Read turn the file into a list
 * of names per node id, and then reports hotspots for unknown nodes, choices without a hotspot and
 * hotspots without a choice. Nothing is compared when there is no story or the file cannot be
 * read.
 */
using System.Text.Json;
using Halcyra.Game;
using Halcyra.LOOM;

namespace Halcyra.StoryTool.Check;

/// <summary>The exploration hotspots: the game matches each choice of an exploration node to the hotspot whose name
/// equals the choice's English text (any letter case); a choice without one cannot be picked.</summary>
internal static class HotspotStep
{
    public const string FILE = "story/Hotspots.json";
    public const string PANEL_PARAMETER = "UI";

    public static void Run(CheckContext context)
    {
        if (context.Story is null) return;
        var path = Path.Combine(context.Root, FILE);
        var exploring = context.Nodes().Where(n => n.Node.Type == NodeType.Video && IsExploration(n.Node)).ToList();
        var hotspots = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        // A missing file is no fault in itself: the table stays empty, and each choice of an
        // exploration node is then reported as having no hotspot.
        if (File.Exists(path))
        {
            var json = JsonFile.Read(context, path, "hotspots-unreadable");
            if (json is null) return;
            // Read may have filled part of the table before it fails, so the step stops here and
            // does not judge half a file.
            if (!Read(json.RootElement, hotspots))
            {
                context.Findings.Fault("hotspots-unreadable", FILE, "the file is not a list of hotspots (each with a \"Name\") for each node id",
                    "write it as { \"node id\": [ { \"Name\": ... }, ... ] }");
                return;
            }
        }
        // Other screens (the computer grid) place their buttons from this file too, so only unknown nodes are faults.
        foreach (var node in hotspots.Keys.Where(n => !context.NodeExists(n)))
            context.Findings.Fault("hotspot-node", FILE, "these hotspots are for a node the story does not have", "correct the node id", Id.Node(node));
        foreach (var (chapter, node) in exploring)
        {
            var names = hotspots.GetValueOrDefault(node.Id) ?? [];
            // Ignores letter case like the match below, so names that differ only in case are all
            // marked as used by one choice.
            var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var linkId in node.Links ?? [])
            {
                // Link ids that the chapter does not hold are passed over here.
                if (!chapter.Links.TryGetValue(linkId, out var link)) continue;
                // Only the choice is trimmed: " Door " matches a hotspot "Door", but a hotspot
                // "Door " matches no choice. A null text counts as empty.
                var text = (link.Text ?? "").Trim();
                var hotspot = names.FirstOrDefault(n => string.Equals(n, text, StringComparison.OrdinalIgnoreCase));
                if (hotspot is not null)
                {
                    taken.Add(hotspot);
                    continue;
                }
                context.Findings.Fault("hotspot-missing", FILE,
                    $"the choice \"{text}\" matches no hotspot's name; the game logs \"[Exploration] Button not found: {text}\" and the player cannot pick it",
                    $"add a hotspot named \"{text}\" for the node, or make the choice's English text a hotspot's name", Id.Chapter(chapter.Id), Id.Node(node.Id), Id.Link(link.Id));
            }
            foreach (var name in names.Where(n => !taken.Contains(n)))
            {
                context.Findings.Warn("hotspot-unused", FILE, "no choice of the node has this English text, so the hotspot is always hidden",
                    "remove it, or name it after a choice", Id.Node(node.Id), Id.Hotspot(name));
            }
            context.Count("hotspots", names.Count);
        }
    }

    /// <summary>
    /// Name, type and value must all match on the same parameter; a node without parameters is not
    /// an exploration.
    /// </summary>
    private static bool IsExploration(NodeData node)
        => (node.Parameters ?? []).Any(p => p.Name == PANEL_PARAMETER && p.Type == NodeEventType.String && p.StringValue == ChoicePanels.EXPLORATION_PANEL);

    /// <summary>
    /// Expects an object of arrays whose items each have a "Name", and returns false at the first
    /// part that differs. An empty array is valid; if a node id occurs twice, the later list
    /// replaces the earlier.
    /// </summary>
    private static bool Read(JsonElement root, Dictionary<string, List<string>> hotspots)
    {
        if (root.ValueKind != JsonValueKind.Object) return false;
        foreach (var node in root.EnumerateObject())
        {
            if (node.Value.ValueKind != JsonValueKind.Array) return false;
            var names = new List<string>();
            foreach (var spot in node.Value.EnumerateArray())
            {
                if (JsonFile.String(spot, "Name") is not { } name) return false;
                names.Add(name);
            }
            hotspots[node.Name] = names;
        }
        return true;
    }
}
