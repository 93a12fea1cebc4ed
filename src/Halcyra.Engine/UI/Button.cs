/*
 * Click and submit both go through PressButton, which invokes the event only while the button is
 * active and interactable. Submit has no pointer release to end its pressed look, so a task waits
 * out the fade and then restores the current state's look.
 */
using System.Collections;

namespace Halcyra.Engine.UI;

/// <summary>A push button: a left click or submit invokes <see cref="OnClick"/>; submit also shows the pressed
/// look for the colour fade's duration.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    private TaskHandle? m_FinishSubmit;

    public UIEvent OnClick { get; set; } = new();

    protected void PressButton()
    {
        if (!IsActive() || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != MouseButton.Left) return;
        PressButton();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        PressButton();
        // Checked again, as a handler just invoked may have disabled the button.
        if (!IsActive() || !IsInteractable()) return;
        DoStateTransition(SelectionState.Pressed, false);
        // Otherwise the earlier submit's task would end this press's look too soon.
        if (m_FinishSubmit is not null) StopTask(m_FinishSubmit);
        m_FinishSubmit = StartTask(FinishSubmit());
    }

    private IEnumerator FinishSubmit()
    {
        var duration = Colors.FadeDuration;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.UnscaledDeltaTime;
            yield return null;
        }
        DoStateTransition(CurrentSelectionState, false);
    }
}
