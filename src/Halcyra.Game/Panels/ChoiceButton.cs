using Halcyra.Engine;
using Halcyra.Localization;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>A button of a choice panel: reports its <see cref="Index"/> when pressed or selected.</summary>
public class ChoiceButton : ButtonControl
{
    public LocalizedRichText? Text;
    public int Index = -1;
    public AudioClip? PressedAudio;
    public AudioClip? SelectedAudio;

    public event Action<int>? OnSelected;
    public event Action<int>? OnPressed;

    protected override void Awake()
    {
        base.Awake();
        onClick += Clicked;
        onSelect += Selected;
    }

    private void Clicked()
    {
        OnPressed?.Invoke(Index);
        if (PressedAudio is not null && HUD.Instance is { } hud) hud.PlayAudioClip(PressedAudio);
    }

    private void Selected()
    {
        OnSelected?.Invoke(Index);
        if (SelectedAudio is not null && HUD.Instance is { } hud) hud.PlayAudioClip(SelectedAudio);
    }

    /// <summary>Removes every subscriber of <see cref="OnPressed"/> and <see cref="OnSelected"/>.</summary>
    public void ClearEvents()
    {
        OnPressed = null;
        OnSelected = null;
    }
}
