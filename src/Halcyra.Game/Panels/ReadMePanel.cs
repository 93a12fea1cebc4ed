using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.LOOM;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>A choice panel that shows one long localised text (a letter, a log) in a scroll view, scrolled by the
/// navigation input as well as by the wheel and by dragging.</summary>
public class ReadMePanel : ChoicePanel
{
    public const string LOCALIZATION_PARAMETER = "Localization";

    public ScrollView? ScrollArea;
    public LocalizedRichText? ContentText;

    public override void Configure(Story story, List<ChoiceData> choices, StoryParams? parameters)
    {
        base.Configure(story, choices, parameters);
        LocalizeParameter(parameters, ContentText, LOCALIZATION_PARAMETER);
    }

    public override void Show(Action? callback)
    {
        base.Show(callback);
        if (ScrollArea is not null) ScrollArea.VerticalNormalizedPosition = 1;
        SpeakParagraphs();
    }

    /// <summary>Self-voicing reads the page paragraph by paragraph (blank lines part them), each after the last.</summary>
    private void SpeakParagraphs()
    {
        if (InterfaceVoice.Active is null || ContentText is null) return;
        foreach (var paragraph in ContentText.SpokenText.Split(["\n\n", "\r\n\r\n"], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            InterfaceVoice.QueueAfterDialogue(paragraph.Replace('\n', ' '));
    }

    protected override void Update()
    {
        base.Update();
        // The pause menu takes the navigation input while it is open.
        if (HUD.ExistingInstance is { IsPaused: true }) return;
        ScrollArea.SendScrollEvent(0, NavigateInput.Read().Y);
    }
}
