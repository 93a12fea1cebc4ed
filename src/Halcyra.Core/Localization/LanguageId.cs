/*
 * Names the languages by the short ids that LanguageDefinition.m_Id holds and that the database
 * loader turns into definition file names. They are constants, so an assembly that uses one keeps
 * the old text until it is rebuilt.
 */
namespace Halcyra.Localization;

/// <summary>The language ids used at run time.</summary>
public static class LanguageId
{
    public const string Arabic = "ar";
    public const string Bulgarian = "bg";
    /// <summary>
    /// Not a culture code: a definition keeps that separately in m_CultureCode, so don't pass an id
    /// such as this one where a culture name is expected.
    /// </summary>
    public const string ChineseSimplified = "zhs";
    public const string ChineseTraditional = "zht";
    public const string Czech = "cs";
    public const string Danish = "da";
    public const string Dutch = "nl";
    public const string English = "en";
    public const string Finnish = "fi";
    public const string French = "fr";
    public const string German = "de";
    public const string Greek = "el";
    public const string Hebrew = "he";
    public const string Hungarian = "hu";
    public const string Indonesian = "id";
    public const string Italian = "it";
    public const string Japanese = "ja";
    public const string Korean = "ko";
    public const string Norwegian = "no";
    public const string Polish = "pl";
    public const string Portuguese = "pt";
    public const string PortugueseBrazil = "ptbr";
    public const string Romanian = "ro";
    public const string Russian = "ru";
    public const string Spanish = "es";
    public const string Swedish = "sv";
    public const string Thai = "th";
    public const string Turkish = "tr";
    public const string Ukrainian = "uk";
    public const string Vietnamese = "vi";
    public const string Welsh = "cy";
}
