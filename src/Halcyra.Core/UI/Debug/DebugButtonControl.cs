using System.Collections;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>A debug menu entry: a left click or submit runs <see cref="onClick"/>; submit shows the pressed look for
/// the colour fade's time (real time). No sounds.</summary>
public sealed class DebugButtonControl : DebugBaseControl, IPointerClickHandler
{
    public Label? m_Label;

#pragma warning disable CA1708, IDE1006, CA1003 // the lower-case name is the controls' established member
    /// <summary>Runs when the entry is pressed.</summary>
    public event Action? onClick;
#pragma warning restore CA1708, IDE1006, CA1003

    public void RemoveAllClickListeners() => onClick = null;

    public string LabelText => m_Label?.Text ?? "";

    public void SetLabelText(string text)
    {
        if (m_Label is not null) m_Label.Text = text;
    }

    public void Press()
    {
        if (!this.IsActiveAndInteractable()) return;
        LabelWriter.Raise(this, onClick, "onClick");
    }

    public void OnPointerClick(PointerEventData eventData)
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
        var elapsed = 0f;
        while (elapsed < Colors.FadeDuration)
        {
            elapsed += Time.UnscaledDeltaTime;
            yield return null;
        }
        DoStateTransition(StateNow, false);
    }
}
