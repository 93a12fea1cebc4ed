using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;

namespace Halcyra.UI;

/// <summary>The list dialog of a pop-up: one entry per item, rebuilt on every opening; it closes when an entry is
/// chosen or on cancel (from the dialog or any entry), which leaves the value as it was.</summary>
public class PopupControlDialog : BaseControl
{
    public LocalizedRichText? Heading;
    public RectTransform? ItemParent;
    public Template? ItemTemplate;

    /// <summary>The entries made by the last <see cref="Show"/>.</summary>
    public List<PopupControlItem> Items { get; } = new();

    public void SetHeadingText(string? localizationId)
    {
        if (Heading is not null) Heading.LocalizationId = localizationId;
    }

    private Action? m_Cancel;

    public void Show(PopupControl parent, Action<int> callback, Action? cancel = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        m_Cancel = cancel;
        Items.Clear();
        if (ItemParent is not null)
        {
            foreach (var child in ItemParent.SceneObject.Children.ToArray()) Destroy(child);
            if (ItemTemplate is not null)
            {
                for (var i = 0; i < parent.ListItems.Count; i++)
                {
                    var obj = ItemTemplate.Instantiate(ItemParent.SceneObject);
                    var item = obj.GetComponent<PopupControlItem>();
                    if (item is null) continue;
                    item.Configure(i, parent.ListItems[i], callback);
                    item.Cancelled = Cancel;
                    Items.Add(item);
                }
            }
        }
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    // The dialog itself holds the selection when it opens; the first move goes to the first (or last) entry.
    public override void OnMove(AxisEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var entries = Items.Where(i => i.Button.IsActiveAndInteractable()).ToList();
        if (entries.Count == 0) return;
        var target = eventData.MoveDir is MoveDirection.Up or MoveDirection.Left ? entries[^1] : entries[0];
        EventSystem.Current?.SetSelectedGameObject(target.Button!.SceneObject, eventData);
    }

    public override void OnSubmit(BaseEventData? eventData) { }
    // A keyboard or a pad must be able to leave the list without choosing: cancel closes it as it was.
    public override void OnCancel(BaseEventData? eventData) => Cancel();

    private void Cancel()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        var cancel = m_Cancel;
        m_Cancel = null;
        if (cancel is null) Hide();
        else cancel();
    }
    public override void OnRestore(BaseEventData? eventData) { }
}
