namespace Halcyra.Subtitles;

/// <summary>What the subtitle loader asks of its neighbours: the current language and the shared name hash.</summary>
internal static class SubtitleLanguage
{
    public const string DEFAULT_LANGUAGE = "en";

    /// <summary>The id of the current language, the default language when none is set.</summary>
    public static string CurrentLanguageId()
    {
        var language = Halcyra.Localization.LocalizationSystem.Instance?.CurrentLanguage;
        return string.IsNullOrEmpty(language) ? DEFAULT_LANGUAGE : language;
    }

    /// <summary>The film loader's hash of the name, so both loaders look up the same hashed names.</summary>
    public static string HashFilename(string filename) => Halcyra.Video.VideoLoader.HashFilename(filename);
}
