using Halcyra.Engine.UI;
using Halcyra.Localization;

namespace Halcyra.UI;

/// <summary>Shows its value; pressing it opens a list dialog, and choosing an entry sets the value and returns the
/// selection to the pop-up.</summary>
public class PopupControl : BaseControl, IPointerClickHandler
{
    public Label? ItemLabel;
    public LocalizedRichText? ItemLabelRich;
    public List<string> ListItems = new();
    public PopupControlDialog? PopupDialog;
    [LocalizationId] public string? PopupHeadingLocalizationId;
    private int _ListIndex;

    /// <summary>Raised on every index write (also unchanged ones).</summary>
    public event Action? OnChange;

    public int Index
    {
        get => _ListIndex;
        // With three items, 7 is stored as 2 and -5 as 0.
        set
        {
            // An empty list has no valid index; -1 marks that instead of failing.
            _ListIndex = ListItems.Count == 0 ? -1 : Math.Clamp(value, 0, ListItems.Count - 1);
            RefreshItemLabel();
            LabelWriter.Raise(this, OnChange, nameof(OnChange));
        }
    }

    /// <summary>
    /// ListItems can change without an index write, so a stale index is caught here and gives an
    /// empty text.
    /// </summary>
    protected string CurrentItem => _ListIndex >= 0 && _ListIndex < ListItems.Count ? ListItems[_ListIndex] : "";

    protected virtual void RefreshItemLabel() => UpdateText(CurrentItem, true);

    protected void UpdateText(string value, bool localised)
    {
        LabelWriter.Write(ItemLabel, value, localised);
        LabelWriter.Write(ItemLabelRich, value, localised);
    }

    protected override void Awake()
    {
        base.Awake();
        RefreshItemLabel();
        // Listeners added after this point, as in a subclass that subscribes after base.Awake,
        // miss this first event.
        LabelWriter.Raise(this, OnChange, nameof(OnChange));
    }

    protected void Press()
    {
        if (this.IsActiveAndInteractable()) ShowPopup();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == Halcyra.Engine.MouseButton.Left) Press();
    }

    public override void OnSubmit(BaseEventData? eventData)
    {
        base.OnSubmit(eventData);
        Press();
    }

    private void ShowPopup()
    {
        if (PopupDialog is null) return;
        PopupDialog.SetHeadingText(PopupHeadingLocalizationId);
        PopupDialog.Show(this, position =>
        {
            Index = position;
            HidePopup();
        }, HidePopup);
        // The current value is highlighted, so a keyboard or a pad starts from it.
        var current = _ListIndex >= 0 && _ListIndex < PopupDialog.Items.Count ? PopupDialog.Items[_ListIndex].Button : null;
        EventSystem.Current?.SetSelectedGameObject(current?.SceneObject ?? PopupDialog.SceneObject);
    }

    private void HidePopup()
    {
        PopupDialog?.Hide();
        EventSystem.Current?.SetSelectedGameObject(SceneObject);
    }
}
