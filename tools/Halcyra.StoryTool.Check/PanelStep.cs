using Halcyra.Engine;
using Halcyra.Game;
using Halcyra.LOOM;

namespace Halcyra.StoryTool.Check;

/// <summary>The panels nodes ask for: the game picks a node's panel by the object name in its "UI" parameter and falls
/// back to the default panel, logging "Panel not found", when the game scene has none of that name.</summary>
internal static class PanelStep
{
    public static void Run(CheckContext context, GameRuntime runtime)
    {
        if (context.Story is null) return;
        var asked = context.Nodes().Where(n => n.Node.Type == NodeType.Video)
            .Select(n => (n.Chapter, n.Node, Panel: (n.Node.Parameters ?? []).FirstOrDefault(p => p.Name == HotspotStep.PANEL_PARAMETER)))
            .Where(n => n.Panel is not null).ToList();
        if (asked.Count == 0) return;
        var names = PanelNames(runtime);
        if (names is null) return;
        foreach (var (chapter, node, panel) in asked)
        {
            var ids = new[] { Id.Chapter(chapter.Id), Id.Node(node.Id) };
            if (panel!.Type != NodeEventType.String)
            {
                context.Findings.Fault("panel-unknown", context.StoryFile, $"the node's \"{HotspotStep.PANEL_PARAMETER}\" parameter is not a text, so the game shows the default panel",
                    $"make it a text parameter naming a panel ({string.Join(", ", names)})", ids);
            }
            else if (!string.IsNullOrEmpty(panel.StringValue) && !names.Contains(panel.StringValue))
            {
                context.Findings.Fault("panel-unknown", context.StoryFile,
                    $"the game scene has no panel '{panel.StringValue}'; the game logs \"Panel not found\" and shows the default panel",
                    $"name one of its panels: {string.Join(", ", names)}", ids);
            }
        }
    }

    // The game scene's own panels, built headless (without a story, so without hotspots) to read their names. A
    // scene that cannot be built here leaves the names unchecked rather than stopping the whole check.
    private static HashSet<string>? PanelNames(GameRuntime runtime)
    {
        HashSet<string>? names = null;
        try
        {
            runtime.Errors(() => runtime.Engine.Build(() =>
            {
                var layout = new SceneObject("CheckPanels");
                names = ChoicePanels.BuildOthers(layout).Select(p => p.SceneObject.Name).Append(ChoicePanels.DEFAULT_PANEL).ToHashSet(StringComparer.Ordinal);
                EngineObject.Destroy(layout);
            }));
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or IOException or DllNotFoundException or TypeInitializationException)
        {
            return null;
        }
        return names;
    }
}
