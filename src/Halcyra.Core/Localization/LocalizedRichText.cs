using System.Text;
using Halcyra.Engine;

namespace Halcyra.Localization;

/// <summary>A rich localised label: per-language font and text material; for Arabic no character spacing and,
/// with the newer routine, a right-to-left paragraph.</summary>
public sealed class LocalizedRichText : LocalizedLabel
{
    // Engines side by side fix text on their own threads.
    [ThreadStatic] private static StringBuilder? t_SB;

    private string? m_MaterialId;
    private float? m_CharacterSpacing;

    public string? MaterialId
    {
        get => m_MaterialId;
        set { m_MaterialId = value; if (IsLive) RefreshMaterial(); }
    }

    protected override void OnCreated() => RememberSpacing();

    protected override void RefreshAll()
    {
        RefreshText();
        RefreshFont();
        RefreshMaterial();
    }

    public void RefreshMaterial()
    {
        var material = LookUp<TextMaterialAsset>(m_MaterialId);
        if (material is not null)
            Label.Style = Label.Style with { OutlineWidth = material.OutlineWidth, OutlineColor = material.OutlineColor };
    }

    protected override void ShowText(string value)
    {
        RememberSpacing();
        var style = Label.Style;
        if (Language == LanguageId.Arabic)
        {
            // Runs before ApplyFormat, so the characters of the format string itself are not
            // reshaped or reversed.
            value = FixArabic(value);
            style = style with { CharacterSpacing = 0, RightToLeft = !UseOldArabicFixer };
        }
        else
        {
            style = style with { CharacterSpacing = m_CharacterSpacing ?? style.CharacterSpacing, RightToLeft = false };
        }
        Label.Style = style;
        Label.Text = ApplyFormat(value);
    }

    private void RememberSpacing()
    {
        // Only the first reading is kept; later it could be the zero that Arabic wrote.
        if (m_CharacterSpacing is null && Application.IsPlaying) m_CharacterSpacing = Label.Style.CharacterSpacing;
    }

    private static bool UseOldArabicFixer => LocalizationSystem.InstanceExists && LocalizationSystem.Instance!.UseOldArabicFixer;

    /// <summary>Arabic text for a rich label: the older fixer's output, or the newer routine's written into the
    /// shared builder and reversed.</summary>
    public static string FixArabic(string input)
    {
        if (string.IsNullOrEmpty(input)) return input;
        if (UseOldArabicFixer) return ArabicFixer.FixOld(input);
        var sb = t_SB ??= new StringBuilder(2048);
        sb.Clear();
        ArabicFixer.FixNew(input, sb, farsi: false, fixTags: true, preserveNumbers: true);
        ArabicFixer.Reverse(sb);
        return sb.ToString();
    }
}
