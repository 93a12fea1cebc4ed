using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>The base of the debug menus' controls: submit and cancel go to the panel while it is interactable,
/// no sounds, and visual states change at once (no delayed transition as in the player-facing controls).</summary>
public abstract class DebugBaseControl : Selectable, ISubmitHandler, ICancelHandler, IDebugInterfaceElement
{
    private SelectionState m_CachedSelectionState;

    /// <summary>The panel whose list holds this control.</summary>
    public DebugBasePanel? Panel { get; protected internal set; }

    protected override void Awake()
    {
        base.Awake();
        m_CachedSelectionState = CurrentSelectionState;
    }

    public virtual void OnSubmit(BaseEventData? eventData)
    {
        if (Panel is { IsInteractable: true }) Panel.OnSubmit(eventData);
    }

    public virtual void OnCancel(BaseEventData? eventData)
    {
        if (Panel is { IsInteractable: true }) Panel.OnCancel(eventData);
    }

    void ISubmitHandler.OnSubmit(BaseEventData eventData) => OnSubmit(eventData);
    void ICancelHandler.OnCancel(BaseEventData eventData) => OnCancel(eventData);

    public override void OnSelect(BaseEventData eventData)
    {
        if (!this.IsActiveAndInteractable()) return;
        base.OnSelect(eventData);
        if (Panel is { IsInteractable: true }) Panel.SetActiveControl(this, eventData);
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
        m_CachedSelectionState = state;
        base.DoStateTransition(state, instant);
    }

    /// <summary>The state the control should show now.</summary>
    protected SelectionState StateNow => CurrentSelectionState;
}
