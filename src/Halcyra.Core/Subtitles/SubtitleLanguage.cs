using System.Security.Cryptography;
using System.Text;

namespace Halcyra.Subtitles;

/// <summary>The two things the subtitle loader asks of its neighbours: the current language and the shared name hash.</summary>
internal static class SubtitleLanguage
{
    public const string DEFAULT_LANGUAGE = "en";

    /// <summary>The id of the current language, the default language when none is set.</summary>
    public static string CurrentLanguageId()
    {
        var language = Halcyra.Localization.LocalizationSystem.Instance?.CurrentLanguage;
        return string.IsNullOrEmpty(language) ? DEFAULT_LANGUAGE : language;
    }

    /// <summary>A 128-bit hash of the name as 32 hexadecimal digits.</summary>
    public static string HashFilename(string filename)
        => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(filename)));
}
