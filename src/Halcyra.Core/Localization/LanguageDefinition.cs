using Halcyra.Engine;

namespace Halcyra.Localization;

/// <summary>One language: its run-time id, names, code page, culture and the device language that selects it.</summary>
public sealed class LanguageDefinition : DataAsset
{
    public string m_Id = "";
    public string m_EnglishName = "";
    public string m_NativeName = "";
    public int m_CodePage;
    public string m_CultureCode = "";

    /// <summary>A device language name (see <see cref="SystemLanguageNames"/>); "Unknown" selects nothing.</summary>
    public string m_SystemLanguage = SystemLanguageNames.UNKNOWN;

    public string Id => m_Id;
    public string EnglishName => m_EnglishName;
    public string NativeName => m_NativeName;
    public int CodePage => m_CodePage;
    public string CultureCode => m_CultureCode;
}
