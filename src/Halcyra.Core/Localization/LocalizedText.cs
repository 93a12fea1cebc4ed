namespace Halcyra.Localization;

/// <summary>A plain localised label: Arabic goes through the older fixer (no diacritics, Arabic-Indic digits).</summary>
public sealed class LocalizedText : LocalizedLabel
{
    protected override void ShowText(string value)
    {
        if (Language == LanguageId.Arabic) value = ArabicFixer.FixOld(value);
        Label.Text = ApplyFormat(value);
    }
}
