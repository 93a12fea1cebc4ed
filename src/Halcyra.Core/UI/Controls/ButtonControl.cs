using System.Collections;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>A push button in a panel: a left click or submit runs <see cref="onClick"/> and plays the submit sound;
/// submit also shows the pressed look until the colour fade's time has passed (in real time).</summary>
public class ButtonControl : BaseControl, IPointerClickHandler
{
#pragma warning disable CA1708, IDE1006, CA1003 // the lower-case names are the controls' established members
    /// <summary>Runs when the button is pressed.</summary>
    public event Action? onClick;

    /// <summary>Runs when the button gains the selection.</summary>
    public event Action? onSelect;
#pragma warning restore CA1708, IDE1006, CA1003

    /// <summary>Removes every click listener.</summary>
    public void RemoveAllClickListeners() => onClick = null;

    protected void Press()
    {
        if (!this.IsActiveAndInteractable()) return;
        LabelWriter.Raise(this, onClick, "onClick");
        this.PlaySound(SoundId.Submit);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == MouseButton.Left) Press();
    }

    public override void OnSubmit(BaseEventData? eventData)
    {
        Press();
        if (!this.IsActiveAndInteractable()) return;
        DoStateTransition(SelectionState.Pressed, false);
        StartTask(OnFinishSubmit());
    }

    private IEnumerator OnFinishSubmit()
    {
        var duration = Colors.FadeDuration;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.UnscaledDeltaTime;
            yield return null;
        }
        DoStateTransition(StateNow, false);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        LabelWriter.Raise(this, onSelect, "onSelect");
    }
}
