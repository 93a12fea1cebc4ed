using Halcyra.Localization;

namespace Halcyra.Game;

/// <summary>The player's options, saved as "OptionsData"; menus edit it in place and ask for it to be saved.</summary>
public sealed class OptionsData
{
    public float Volume = 100;
    public string Language = "";
    public bool Subtitles = true;
    public SubtitleTextSize SubtitleSize = SubtitleTextSize.Medium;
    public SubtitleBackground SubtitleBackground = SubtitleBackground.Black;
    public SubtitleForeground SubtitleForeground = SubtitleForeground.White;
    public float Brightness;
    public bool StreamerMode;
    public bool Analytics = true;

    /// <summary>The options of a first start, in the language the localisation system starts in.</summary>
    public static OptionsData Default() => new() { Language = LocalizationSystem.Instance?.GetInitialLanguage() ?? "" };
}
