using System.Collections;
using System.Numerics;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Logging;

namespace Halcyra.UI;

/// <summary>The base of every control in a panel: submit, cancel and restore go to the panel (while it is
/// interactable), selection tells the panel which control is active and plays the select sound, hovering with a
/// moving pointer selects, neighbours are searched within the panel, and visual state changes show a frame later.</summary>
public abstract class BaseControl : Selectable, ISubmitHandler, ICancelHandler, IRestoreHandler, IAudioHierarchy
{
    public bool m_HideOnConsole;
    private IAudioHandler? m_AudioHandler;
    private SelectionState m_CachedSelectionState;
    private TaskHandle? m_StateTransition;

    public bool HideOnConsole => m_HideOnConsole;

    /// <summary>The panel whose control list holds this control; null for a free-standing control.</summary>
    public BasePanel? Panel { get; set; }

    public virtual IAudioHierarchy? AudioParent => Panel;
    public virtual IAudioHandler? AudioHandler => m_AudioHandler;

    /// <summary>The visual state last applied.</summary>
    public SelectionState AppliedState => m_CachedSelectionState;

    protected override void Awake()
    {
        base.Awake();
        m_AudioHandler = GetComponent<IAudioHandler>();
        m_CachedSelectionState = CurrentSelectionState;
    }

    public virtual void OnSubmit(BaseEventData? eventData) => Forward(eventData, SoundId.Submit, (p, d) => p.OnSubmit(d));
    public virtual void OnCancel(BaseEventData? eventData) => Forward(eventData, SoundId.Cancel, (p, d) => p.OnCancel(d));
    public virtual void OnRestore(BaseEventData? eventData) => Forward(eventData, SoundId.Restore, (p, d) => p.OnRestore(d));

    void ISubmitHandler.OnSubmit(BaseEventData eventData) => OnSubmit(eventData);
    void ICancelHandler.OnCancel(BaseEventData eventData) => OnCancel(eventData);

    private void Forward(BaseEventData? eventData, SoundId sound, Action<BasePanel, BaseEventData?> action)
    {
        if (Panel is null)
        {
            this.PlaySound(sound);
            return;
        }
        if (Panel.IsInteractable) action(Panel, eventData);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        if (!this.IsActiveAndInteractable()) return;
        base.OnSelect(eventData);
        if (Panel is { IsInteractable: true }) Panel.SetActiveControl(this, eventData);
        if (eventData is PointerEventData or AxisEventData) this.PlaySound(SoundId.Select);
        // The player moving the focus cuts off what is being said; a page choosing its first control waits its turn.
        if (eventData is PointerEventData or AxisEventData) InterfaceVoice.Say(SpokenText);
        else InterfaceVoice.Queue(SpokenText);
    }

    /// <summary>What self-voicing says when the control gains focus: its label and its state.</summary>
    public virtual string SpokenText => InterfaceVoice.LabelsOf(SceneObject);

    /// <summary>What self-voicing says when the player changes the control's value.</summary>
    public virtual string SpokenState => SpokenText;

    /// <summary>Speaks the new state after a change the player made, while the control has the focus.</summary>
    protected void SpeakState()
    {
        if (InterfaceVoice.Active is null || EventSystem.Current?.CurrentSelectedObject != SceneObject) return;
        InterfaceVoice.Say(SpokenState);
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        IsPointerInside = false;
        IsPointerDown = false;
        base.OnDeselect(eventData);
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!this.IsActiveAndInteractable() || !eventData.IsPointerMoving()) return;
        base.OnPointerEnter(eventData);
        var es = EventSystem.Current;
        if (es is not null && !es.AlreadySelecting) es.SetSelectedGameObject(SceneObject, eventData);
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        if (Transition == Transition.Animation && instant && state == m_CachedSelectionState) return;
        // An instant change comes with the control's enabling: a frame later would show it untinted (white) first.
        if (instant && Transition == Transition.ColorTint)
        {
            ApplyStateNow(state, true);
            return;
        }
        // While a parent is being deactivated the control still counts as enabled, but can no longer host a task.
        if (IsActiveAndEnabled && SceneObject.ActiveInHierarchy)
        {
            this.RestartTask(ref m_StateTransition, DoDelayedStateTransition(state, instant));
            return;
        }
        m_CachedSelectionState = state;
        base.DoStateTransition(state, instant);
    }

    private IEnumerator DoDelayedStateTransition(SelectionState state, bool instant)
    {
        yield return NextFrame.Wait();
        m_CachedSelectionState = state;
        base.DoStateTransition(state, instant);
    }

    /// <summary>Applies a state at once, skipping the one-frame delay (the button's end of submit uses it).</summary>
    protected void ApplyStateNow(SelectionState state, bool instant)
    {
        this.SafeStopTask(ref m_StateTransition);
        m_CachedSelectionState = state;
        base.DoStateTransition(state, instant);
    }

    /// <summary>The state the control should show now.</summary>
    protected SelectionState StateNow => CurrentSelectionState;

    public override Selectable? FindSelectableOnLeft() => Neighbour(new Vector2(-1, 0), true, Navigation.SelectOnLeft);
    public override Selectable? FindSelectableOnRight() => Neighbour(new Vector2(1, 0), true, Navigation.SelectOnRight);
    public override Selectable? FindSelectableOnUp() => Neighbour(new Vector2(0, -1), false, Navigation.SelectOnUp);
    public override Selectable? FindSelectableOnDown() => Neighbour(new Vector2(0, 1), false, Navigation.SelectOnDown);

    private Selectable? Neighbour(Vector2 direction, bool horizontal, Selectable? explicitTarget)
    {
        var mode = Navigation.Mode;
        if (mode == NavigationMode.Explicit) return explicitTarget;
        var allowed = horizontal ? mode is NavigationMode.Horizontal or NavigationMode.Automatic : mode is NavigationMode.Vertical or NavigationMode.Automatic;
        if (!allowed) return null;
        if (Panel is { LimitToPanel: true })
            return FindSelectableInPanel(direction, horizontal ? Panel.HorizontalThreshold : Panel.VerticalThreshold);
        return FindSelectable(direction);
    }

    // Canvas y points down: "up" is (0, -1). The engine's scoring, restricted to the panel's usable controls, with
    // the panel's minimum cosine (a threshold of 0 accepts up to 90 degrees off the direction).
    private Selectable? FindSelectableInPanel(Vector2 direction, float threshold)
    {
        if (Panel is null)
        {
            this.LogError("FindSelectableInPanel requires Panel reference");
            return null;
        }
        return FindSelectable(direction, Panel.ControlList, threshold, acceptPerpendicular: true);
    }
}
