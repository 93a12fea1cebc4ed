using Halcyra.Localization;

namespace Halcyra.Game;

/// <summary>The player's options, saved as "OptionsData"; menus edit it in place and ask for it to be saved.</summary>
public sealed class OptionsData
{
    /// <summary>The range of the volume slider, in the record's units.</summary>
    public const float MIN_VOLUME = 0, MAX_VOLUME = 100;

    /// <summary>The range of the brightness slider, in the record's units (hundredths of the picture's level): from half as
    /// bright to half again as bright, so no stored value can take the picture away.</summary>
    public const float MIN_BRIGHTNESS = -50, MAX_BRIGHTNESS = 50;

    public float Volume = 100;
    [LanguageId] public string Language = "";
    public bool Subtitles = true;
    public SubtitleTextSize SubtitleSize = SubtitleTextSize.Medium;
    public SubtitleBackground SubtitleBackground = SubtitleBackground.Black;
    public SubtitleForeground SubtitleForeground = SubtitleForeground.White;
    public float Brightness;
    public bool StreamerMode;
    public bool Analytics = true;

    /// <summary>The choices wait for a pick when their time is up (the countdown still shows, unlike streamer mode).</summary>
    public bool ChoicesWait;

    /// <summary>Speak the focused control, the choices and notices aloud.</summary>
    public bool SelfVoicing;

    /// <summary>Interface zooms and slides left out, the computer screens' flicker kept still.</summary>
    public bool ReducedMotion;

    /// <summary>Subtitles name the speaker of each line and describe the sounds that carry the story.</summary>
    public bool Captions;

    /// <summary>The text sizes the player can choose, in percent of the authored size.</summary>
    public static readonly int[] TEXT_SIZES = [100, 125, 150, 200];

    /// <summary>Every interface text and the subtitles at this percentage of their authored size (one of
    /// <see cref="TEXT_SIZES"/>).</summary>
    public int TextSize = 100;

    /// <summary>Opaque plates and panels, white on black, a thick focus frame, a backing under every text over the film.</summary>
    public bool HighContrast;

    /// <summary>The player has answered the warning about flicker and flashing light shown at the first start.</summary>
    public bool FlashWarningSeen;

    /// <summary>The options of a first start, in the language the localisation system starts in.</summary>
    public static OptionsData Default() => new() { Language = LocalizationSystem.Instance?.GetInitialLanguage() ?? "" };

    /// <summary>Brings every value read from storage into its control's range: numbers are clamped (a value that is not
    /// a number takes the default), choices the build does not have take the default; the language is left to the
    /// localisation system, which falls back from an id it does not have. Returns the names of the fields changed.</summary>
    public List<string> ClampToRanges()
    {
        var changed = new List<string>();
        Volume = Clamp(Volume, MIN_VOLUME, MAX_VOLUME, 100, nameof(Volume), changed);
        Brightness = Clamp(Brightness, MIN_BRIGHTNESS, MAX_BRIGHTNESS, 0, nameof(Brightness), changed);
        SubtitleSize = Known(SubtitleSize, SubtitleTextSize.Medium, nameof(SubtitleSize), changed);
        SubtitleBackground = Known(SubtitleBackground, SubtitleBackground.Black, nameof(SubtitleBackground), changed);
        SubtitleForeground = Known(SubtitleForeground, SubtitleForeground.White, nameof(SubtitleForeground), changed);
        if (!TEXT_SIZES.Contains(TextSize))
        {
            // A size the build does not offer takes the nearest one it does.
            var stored = TextSize;
            TextSize = TEXT_SIZES.MinBy(size => Math.Abs(size - (long)stored));
            changed.Add(nameof(TextSize));
        }
        if (Language is null)
        {
            Language = "";
            changed.Add(nameof(Language));
        }
        return changed;
    }

    private static float Clamp(float value, float min, float max, float fallback, string name, List<string> changed)
    {
        var clamped = float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);
        if (!clamped.Equals(value)) changed.Add(name);
        return clamped;
    }

    private static T Known<T>(T value, T fallback, string name, List<string> changed) where T : struct, Enum
    {
        if (Enum.IsDefined(value)) return value;
        changed.Add(name);
        return fallback;
    }
}
