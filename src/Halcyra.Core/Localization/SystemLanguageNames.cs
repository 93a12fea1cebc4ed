/*
 * Turns a culture name into the device language name that LocalizationSystem compares with each
 * definition's m_SystemLanguage when choosing the first language. Only the leading part of the
 * name counts, except for Chinese, where the later parts select the script. An unrecognised name
 * gives UNKNOWN, on which the caller uses the default language.
 */
namespace Halcyra.Localization;

/// <summary>The device language names that language definitions match against, and the mapping from the
/// engine's culture name ("fr-FR", "zh-TW", "pt_BR") to them.</summary>
public static class SystemLanguageNames
{
    public const string UNKNOWN = "Unknown";

    /// <summary>
    /// Several codes may share a name, and case is ignored, so "FR" matches "fr".
    /// </summary>
    private static readonly Dictionary<string, string> s_ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ar"] = "Arabic", ["bg"] = "Bulgarian", ["cs"] = "Czech", ["cy"] = "Welsh", ["da"] = "Danish", ["de"] = "German",
        ["el"] = "Greek", ["en"] = "English", ["es"] = "Spanish", ["fi"] = "Finnish", ["fr"] = "French", ["he"] = "Hebrew",
        ["iw"] = "Hebrew", ["hu"] = "Hungarian", ["id"] = "Indonesian", ["in"] = "Indonesian", ["it"] = "Italian",
        ["ja"] = "Japanese", ["ko"] = "Korean", ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian",
        ["nl"] = "Dutch", ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian",
        ["sv"] = "Swedish", ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
    };

    /// <summary>The device language name of a culture name, or <see cref="UNKNOWN"/>.</summary>
    public static string FromCulture(string? culture)
    {
        if (string.IsNullOrWhiteSpace(culture)) return UNKNOWN;
        // "pt_BR" becomes "pt" and "BR"; a name made only of separators leaves no parts.
        var parts = culture.Trim().Replace('_', '-').Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return UNKNOWN;
        if (parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            // "zh-TW" and "zh-Hant-SG" are traditional; "zh" and "zh-CN" are simplified.
            var traditional = parts.Skip(1).Any(p => p.ToUpperInvariant() is "TW" or "HK" or "MO" or "HANT");
            return traditional ? "ChineseTraditional" : "ChineseSimplified";
        }
        return s_ByCode.TryGetValue(parts[0], out var name) ? name : UNKNOWN;
    }
}
