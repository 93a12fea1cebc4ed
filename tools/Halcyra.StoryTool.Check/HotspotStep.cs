/*
 * Compares the choices of exploration nodes with the hotspots file from two views of that file.
 * The game's reader, run inside GameRuntime.Errors, gives the merged list per panel and the lines
 * it logs, which become faults; Spots reads the raw JSON to keep each node's own list apart. Each
 * choice is then looked up in the node's own list first and in the merged panel list second, and
 * that order decides between no finding, a warning and a fault. Own hotspots that no choice
 * claimed are warned about last.
 */
using System.Text.Json;
using Halcyra.Game;
using Halcyra.LOOM;

namespace Halcyra.StoryTool.Check;

/// <summary>The exploration hotspots, read with the game's own reader: the game gathers the hotspots of every node
/// that shows a panel into that panel's list and matches each choice to the hotspot whose name equals the choice's
/// English text (any letter case); a choice without one cannot be picked.</summary>
internal static class HotspotStep
{
    public const string PANEL_PARAMETER = "UI";

    /// <summary>
    /// Name is null when the field is absent or not a string, and a size is 0 when absent or not a
    /// number, so one test can catch all of these.
    /// </summary>
    private sealed record Spot(string? Name, double Width, double Height);

    public static void Run(CheckContext context, GameRuntime runtime)
    {
        // Without a loaded story there are no choices to compare, so the step ends silently.
        if (context.Story is not { } story) return;
        var file = HotspotFile.FILE;
        var path = Path.Combine(context.Root, file);
        var exploring = context.Nodes().Where(n => n.Node.Type == NodeType.Video && PanelOf(n.Node) == ChoicePanels.EXPLORATION_PANEL).ToList();
        if (!File.Exists(path))
        {
            // A missing file matters only if some node shows the exploration panel; otherwise
            // nothing is reported.
            if (exploring.Count > 0)
                context.Findings.Fault("hotspots-missing", file, "there is no hotspots file, so no exploration choice can be picked", "write the hotspots of the exploration nodes");
            return;
        }
        // Text that is not JSON at all is reported with its position; what the game's reader then refuses or logs is a fault too.
        if (JsonFile.Read(context, path, "hotspots-unreadable") is not { } json) return;
        Dictionary<string, List<Hotspot>>? byPanel = null;
        // Errors runs the lambda to its end before the loop body starts, so byPanel already holds
        // the reader's result when it is used further down.
        foreach (var e in runtime.Errors(() => byPanel = HotspotFile.LoadByPanel(story)))
        {
            var message = GameRuntime.Text(e, path);
            // The node id is cut out of the logged text: "Hotspots for a node with no panel:
            // c1_jetty" gives "c1_jetty", since the first colon is the prefix's own and 2 skips it
            // and the space. This depends on the exact wording of the log line; any other wording
            // falls to the general fault below.
            var node = message.StartsWith("Hotspots for a node with no panel: ", StringComparison.Ordinal) ? message[(message.IndexOf(':', StringComparison.Ordinal) + 2)..] : null;
            if (node is null)
                context.Findings.Fault("hotspots-unreadable", file, message, "correct the file: { \"node id\": [ { \"Name\", \"X\", \"Y\", \"Width\", \"Height\" }, ... ] }");
            else if (!context.NodeExists(node))
                context.Findings.Fault("hotspot-node", file, "these hotspots are for a node the story does not have", "correct the node id", Id.Node(node));
            else
                context.Findings.Fault("hotspot-node", file, $"these hotspots are for a node that names no panel (its \"{PANEL_PARAMETER}\" parameter), so the game leaves them out",
                    $"give the node its \"{PANEL_PARAMETER}\" parameter, or remove the hotspots", Id.Node(node));
        }
        var own = Spots(json.RootElement);
        foreach (var (node, spots) in own)
        {
            // A width given as text, such as "120", reads as 0 through Number and is reported here
            // just like a missing or negative one.
            foreach (var spot in spots.Where(s => string.IsNullOrEmpty(s.Name) || !(s.Width > 0) || !(s.Height > 0)))
            {
                context.Findings.Fault("hotspot-size", file, "the game leaves out a hotspot without a name or without a size", "give the hotspot its name, width and height",
                    Id.Node(node), Id.Hotspot(spot.Name ?? ""));
            }
        }
        // Holds the hotspots of all nodes sharing the exploration panel, which is what lets a name
        // found only at another node be told from one found nowhere.
        var panelSpots = byPanel?.GetValueOrDefault(ChoicePanels.EXPLORATION_PANEL) ?? [];
        foreach (var (chapter, node) in exploring)
        {
            var mine = own.GetValueOrDefault(node.Id) ?? [];
            // Ignores case like the name comparisons below, so a hotspot "Boat" matched by the
            // choice "boat" is not later called unused.
            var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var linkId in node.Links ?? [])
            {
                // A link id the chapter does not hold is skipped here without a finding.
                if (!chapter.Links.TryGetValue(linkId, out var link)) continue;
                var text = (link.Text ?? "").Trim();
                var ids = new[] { Id.Chapter(chapter.Id), Id.Node(node.Id), Id.Link(link.Id) };
                // The node's own list must be tried first: panelSpots may hold the same name, and
                // testing it first would warn about a correct node.
                if (mine.Any(s => string.Equals(s.Name, text, StringComparison.OrdinalIgnoreCase)))
                {
                    taken.Add(text);
                }
                else if (panelSpots.Any(s => string.Equals(s.Name, text, StringComparison.OrdinalIgnoreCase)))
                {
                    context.Findings.Warn("hotspot-elsewhere", file,
                        $"the node has no hotspot \"{text}\"; the game takes another node's of that name, placed where that node's picture has it",
                        $"add a hotspot named \"{text}\" to the node's own list", ids);
                }
                else
                {
                    context.Findings.Fault("hotspot-missing", file,
                        $"the choice \"{text}\" matches no hotspot's name; the game logs \"[Exploration] Button not found: {text}\" and the player cannot pick it",
                        $"add a hotspot named \"{text}\" for the node, or make the choice's English text a hotspot's name", ids);
                }
            }
            // Nameless hotspots are left out because the size check above has already reported
            // them.
            foreach (var spot in mine.Where(s => !string.IsNullOrEmpty(s.Name) && !taken.Contains(s.Name!)))
            {
                context.Findings.Warn("hotspot-unused", file, "no choice of the node has this English text, so the hotspot is hidden at this node",
                    "remove it, or name it after a choice", Id.Node(node.Id), Id.Hotspot(spot.Name!));
            }
            context.Count("hotspots", mine.Count);
        }
    }

    /// <summary>
    /// Looks for the first parameter with both the right name and the text type. A "UI" parameter
    /// of another type gives null, so that node does not count as exploring; PanelStep reports it.
    /// </summary>
    private static string? PanelOf(NodeData node)
        => (node.Parameters ?? []).FirstOrDefault(p => p.Name == PANEL_PARAMETER && p.Type == NodeEventType.String)?.StringValue;

    // The file as written, node by node (the game's reader merges the nodes of one panel).
    private static Dictionary<string, List<Spot>> Spots(JsonElement root)
    {
        // Node names are case-sensitive here, and when the file repeats a node the later list
        // replaces the earlier one. Nodes whose value is not an array get no entry.
        var result = new Dictionary<string, List<Spot>>(StringComparer.Ordinal);
        if (root.ValueKind != JsonValueKind.Object) return result;
        foreach (var node in root.EnumerateObject())
        {
            if (node.Value.ValueKind != JsonValueKind.Array) continue;
            result[node.Name] = node.Value.EnumerateArray().Where(s => s.ValueKind == JsonValueKind.Object)
                .Select(s => new Spot(Field(s, "Name") is { ValueKind: JsonValueKind.String } name ? name.GetString() : null, Number(s, "Width"), Number(s, "Height"))).ToList();
        }
        return result;
    }

    /// <summary>
    /// Matches property names in any letter case and returns the first hit, or null. The element
    /// must be a JSON object, since EnumerateObject throws on anything else; Spots filters for
    /// that.
    /// </summary>
    private static JsonElement? Field(JsonElement spot, string name)
    {
        foreach (var p in spot.EnumerateObject())
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p.Value;
        return null;
    }

    private static double Number(JsonElement spot, string name)
        => Field(spot, name) is { ValueKind: JsonValueKind.Number } n ? n.GetDouble() : 0;
}
