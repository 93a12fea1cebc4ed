/*
 * Holds a boolean and mirrors it in an optional graphic's Enabled flag. Left clicks and submits go
 * through InternalToggle, which ignores them while the toggle is inactive or not interactable, and
 * then through the IsOn setter. Code that sets IsOn directly skips that check but shares the same
 * Set.
 */
namespace Halcyra.Engine.UI;

/// <summary>An on/off box: a click or submit flips it; its check graphic is shown while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool m_IsOn;

    public UIEvent<bool> OnValueChanged { get; set; } = new();

    private Graphic? m_Graphic;

    /// <summary>Shown while on.</summary>
    public Graphic? Graphic
    {
        get => m_Graphic;
        set
        {
            m_Graphic = value;
            // A newly assigned graphic takes on the current state at once instead of waiting for
            // the next change.
            RefreshGraphic();
        }
    }

    public bool IsOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    /// <summary>Changes the value without notifying listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        // Setting the current value again raises no event. Otherwise the state and graphic change
        // first, so listeners already see the new value.
        if (m_IsOn == value) return;
        m_IsOn = value;
        RefreshGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void RefreshGraphic()
    {
        if (m_Graphic is not null) m_Graphic.Enabled = m_IsOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshGraphic();
    }

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == MouseButton.Left) InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();
}
