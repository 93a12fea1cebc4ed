using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.LOOM;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>What the directory's document and object buttons share: unlocking from the visited nodes, the locked
/// "???" look, and a label animation that follows the button's state.</summary>
public abstract class DirectoryEntryButton : ButtonControl
{
    public const string LOCKED_TEXT_KEY = "@???";

    public List<string> NodeIds = new();
    public new Image? Image;
    public Sprite? UnlockedSprite;
    public Sprite? LockedSprite;
    public LocalizedRichText? ButtonText;
    public TriggerAnimator? TextAnimator;
    [LocalizationId] public string? HeaderLocalizationId;

    private bool _Unlocked;

    /// <summary>The result of the last <see cref="Refresh"/>.</summary>
    public bool Unlocked => _Unlocked;

    public void Refresh(StoryState? state)
    {
        _Unlocked = DirectoryMenus.IsUnlocked(state, NodeIds);
        if (Image is not null) Image.Sprite = _Unlocked ? UnlockedSprite : LockedSprite;
        if (ButtonText is not null) ButtonText.LocalizationId = _Unlocked ? HeaderLocalizationId : LOCKED_TEXT_KEY;
        EvaluateAndTransitionToSelectionState();
    }

    /// <summary>The label trigger for a selected button (the objects' buttons show "highlighted" there).</summary>
    protected abstract string SelectedTrigger { get; }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (TextAnimator is null || !TextAnimator.IsActiveAndEnabled) return;
        var triggers = AnimationTriggers;
        var trigger = !_Unlocked ? triggers.DisabledTrigger : state switch
        {
            SelectionState.Normal => triggers.NormalTrigger,
            SelectionState.Highlighted => triggers.HighlightedTrigger,
            SelectionState.Pressed => triggers.PressedTrigger,
            SelectionState.Selected => SelectedTrigger,
            _ => triggers.DisabledTrigger,
        };
        TextAnimator.SetTrigger(trigger);
    }
}
