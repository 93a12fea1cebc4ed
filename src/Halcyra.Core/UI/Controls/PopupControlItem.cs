using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;

namespace Halcyra.UI;

/// <summary>One entry of a pop-up's list dialog: its label shows the item, its button reports the entry's position.</summary>
public class PopupControlItem : Component, ICancelHandler
{
    public LocalizedRichText? Label;

    /// <summary>Called when cancel is pressed on the entry (the dialog closes without a choice).</summary>
    public Action? Cancelled { get; set; }

    public void OnCancel(BaseEventData eventData) => Cancelled?.Invoke();

    /// <summary>The entry's button: an engine button or a panel button control.</summary>
    public Selectable? Button;

    public void Configure(int index, string item, Action<int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        switch (Button)
        {
            case Button engineButton:
                engineButton.OnClick.RemoveAllListeners();
                engineButton.OnClick.AddListener(() => callback(index));
                break;
            case ButtonControl control:
                control.RemoveAllClickListeners();
                control.onClick += () => callback(index);
                break;
        }
        UpdateText(item);
    }

    protected virtual void UpdateText(string item)
    {
        if (Label is not null) Label.LocalizationId = item;
    }
}
