using Halcyra.Engine;
using Halcyra.Engine.UI;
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

    /// <summary>Shown while the button is selected or under the pointer (a frame around the plate).</summary>
    public SceneObject? SelectionFrame;

    /// <summary>The plate's colour once the button's choice has been taken.</summary>
    public Color ChosenColor = new(0.95f, 0.68f, 0.28f, 1);

    /// <summary>The text's colour once taken, for a label drawn on the plate itself; clear keeps the text as it is.</summary>
    public Color ChosenTextColor = Color.Clear;

    private bool m_Chosen;
    private bool m_Framed;
    private Color? m_TextColor;

    public event Action<int>? OnSelected;
    public event Action<int>? OnPressed;

    /// <summary>The button's choice has been taken: it keeps the chosen look until it is reset.</summary>
    public bool Chosen => m_Chosen;

    /// <summary>Marks the button as the one taken, whatever its selection state.</summary>
    public void MarkChosen()
    {
        m_Chosen = true;
        m_Framed = false;
        SelectionFrame?.SetActive(false);
        TargetGraphic?.CrossFadeTint(ChosenColor, 0);
        if (Text is not null && ChosenTextColor.A > 0)
        {
            m_TextColor ??= Text.Label.Color;
            Text.Label.Color = ChosenTextColor;
        }
    }

    /// <summary>Back to the ordinary look (a predefined button shown again).</summary>
    public void ResetChosen()
    {
        if (!m_Chosen) return;
        m_Chosen = false;
        if (Text is not null && m_TextColor is { } color) Text.Label.Color = color;
        EvaluateAndTransitionToSelectionState();
    }

    // A state change already on its way (the controls apply them a frame late) must not undo the chosen look.
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (m_Chosen && TargetGraphic is { } plate && plate.TintColor != ChosenColor) plate.CrossFadeTint(ChosenColor, 0);
        ShowFrame();
    }

    // A dialog over the choices that frames its own answers takes the marker while it is up.
    private void ShowFrame()
    {
        var on = m_Framed && !FocusMarker.HeldByDialog;
        if (SelectionFrame is { } frame && frame.ActiveSelf != on) frame.SetActive(on);
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        if (m_Chosen) return;
        base.DoStateTransition(state, instant);
        m_Framed = state is SelectionState.Selected or SelectionState.Highlighted or SelectionState.Pressed;
        ShowFrame();
    }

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
