using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.LOOM;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>A developer's choice panel that shows the current node's title and text in place of a film, scrolled
/// by the navigation input.</summary>
public sealed class DebugPanel : ChoicePanel
{
    public ScrollView? BodyTextScroll;
    public LocalizedRichText? TitleText;
    public LocalizedRichText? BodyText;

    public override void Configure(Story story, List<ChoiceData> choices, StoryParams? parameters)
    {
        ArgumentNullException.ThrowIfNull(story);
        base.Configure(story, choices, parameters);
        var node = story.DebugGetCurrentNode();
        SetLiteral(TitleText, node?.Title ?? "");
        SetLiteral(BodyText, BodyOf(node));
    }

    /// <summary>The description, a blank line, then the body; either may be missing.</summary>
    public static string BodyOf(NodeData? node)
    {
        if (node is null) return "";
        var text = string.IsNullOrEmpty(node.Description) ? "" : node.Description + "\n\n";
        return string.IsNullOrEmpty(node.Body) ? text : text + node.Body;
    }

    private static void SetLiteral(LocalizedRichText? label, string text)
    {
        if (label is not null) label.LocalizationId = "@" + text;
    }

    protected override void Update()
    {
        base.Update();
        if (HUD.ExistingInstance is { IsPaused: true }) return;
        BodyTextScroll.SendScrollEvent(0, NavigateInput.Read().Y);
    }
}
