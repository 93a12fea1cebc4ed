/*
 * Fades an optional highlight in over 0.5 s on selection and back out on deselection; with no
 * image set it acts as a plain ChoiceButton.
 */
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>A choice button whose highlight image marks the selected button.</summary>
public sealed class ChessChoiceButton : ChoiceButton
{
    public const float HIGHLIGHT_FADE = 0.5f;

    public Image? HighlightImage;

    protected override void Awake()
    {
        base.Awake();
        // Zero duration hides the highlight at once, so the first selection fades in from clear.
        HighlightImage?.CrossFadeAlpha(0, 0);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        HighlightImage?.CrossFadeAlpha(1, HIGHLIGHT_FADE);
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        HighlightImage?.CrossFadeAlpha(0, HIGHLIGHT_FADE);
    }
}
