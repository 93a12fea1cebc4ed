using Halcyra.Engine;
using Halcyra.Localization;

namespace Halcyra.UI;

/// <summary>A left/right list of the enabled languages that switches the interface language as soon as the value
/// changes, and shows the language's own name.</summary>
public class LanguageControl : BaseToggleControl
{
    public List<string> m_LanguageIds = new();

    public override IReadOnlyList<string> ListItems => m_LanguageIds;

    protected override bool HoldsDirectionWhileSelected => true;

    public string LanguageId
    {
        get => StringValue;
        set => StringValue = value;
    }

    protected override void Awake()
    {
        if (Application.IsPlaying && LocalizationSystem.Instance is { } localization)
        {
            m_LanguageIds.Clear();
            m_LanguageIds.AddRange(localization.Languages.Select(l => l.m_Id));
            StringValue = localization.CurrentLanguage;
        }
        base.Awake();
        OnChange += SetLanguage;
    }

    protected override void OnDestroy() => OnChange -= SetLanguage;

    // The label changes only through SetLanguage, with the language's native name.
    protected override void RefreshItemLabel() { }

    private void SetLanguage()
    {
        var localization = LocalizationSystem.Instance;
        if (localization is null || string.IsNullOrEmpty(StringValue)) return;
        localization.CurrentLanguage = StringValue;
        if (localization.CurrentLanguageDefinition is { } definition) UpdateText(definition.NativeName, false);
    }
}
