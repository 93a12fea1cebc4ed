using Halcyra.Localization;

namespace Halcyra.UI;

/// <summary>A pop-up list of the enabled languages that switches the interface language when one is chosen.</summary>
public class LanguagePopupControl : PopupControl
{
    public string LanguageId
    {
        get => Index >= 0 && Index < ListItems.Count ? ListItems[Index] : "";
        set
        {
            var position = ListItems.IndexOf(value);
            if (position >= 0) Index = position;
        }
    }

    protected override void Awake()
    {
        var localization = LocalizationSystem.Instance;
        ListItems.Clear();
        if (localization is not null)
        {
            ListItems.AddRange(localization.GetLanguages(false).Select(l => l.m_Id));
            var current = ListItems.IndexOf(localization.CurrentLanguage);
            if (current >= 0) Index = current;
        }
        base.Awake();
        OnChange += SetLanguage;
    }

    protected override void OnDestroy() => OnChange -= SetLanguage;

    private void SetLanguage()
    {
        if (LocalizationSystem.Instance is { } localization && !string.IsNullOrEmpty(LanguageId)) localization.CurrentLanguage = LanguageId;
    }
}

/// <summary>An entry of the language pop-up: its label keeps the template's key and is shown in the entry's language.</summary>
public class LanguagePopupControlItem : PopupControlItem
{
    protected override void UpdateText(string item)
    {
        if (Label is not null) Label.OverrideLanguage = item;
    }
}
