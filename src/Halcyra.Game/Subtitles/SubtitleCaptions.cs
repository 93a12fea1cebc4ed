using System.Text;
using Halcyra.Localization;

namespace Halcyra.Game;

/// <summary>Captions inside subtitle files: a line may open with a voice tag naming its speaker ("&lt;v Tomas&gt;"),
/// and a cue entirely in square brackets ("[a door slams]") describes a sound. With captions on the speaker's
/// name leads the line and the sounds are shown; with them off both are left out, so the plain subtitles stay.</summary>
public static class SubtitleCaptions
{
    public const string VOICE_TAG = "<v ";

    /// <summary>The text to show for a subtitle cue.</summary>
    public static string Render(string? text, bool captions)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var shown = new StringBuilder();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            (var speaker, line) = SplitVoice(line);
            if (!captions && IsSoundCaption(line)) continue;
            if (shown.Length > 0) shown.Append('\n');
            shown.Append(captions && !string.IsNullOrEmpty(speaker) ? Named(speaker, line) : line);
        }
        return shown.ToString();
    }

    /// <summary>The speaker the cue's first voice tag names, or null.</summary>
    public static string? Speaker(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        foreach (var raw in text.Split('\n'))
            if (SplitVoice(raw.TrimEnd('\r')).Speaker is { Length: > 0 } speaker) return speaker;
        return null;
    }

    /// <summary>The cue with each voice tag turned into the speaker's name leading the line ("Wren: ..."), shown
    /// whatever the captions option: a voice off the picture has no figure to carry its name.</summary>
    public static string NameInLine(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var lines = text.Split('\n').Select(raw =>
        {
            var (speaker, line) = SplitVoice(raw.TrimEnd('\r'));
            return string.IsNullOrEmpty(speaker) ? line : Named(speaker, line);
        });
        return string.Join('\n', lines);
    }

    /// <summary>Localisation key of a line led by its speaker's name ("{0}: {1}"; French spaces the colon, Japanese
    /// takes the full-width one).</summary>
    public const string SPEAKER_LINE_KEY = "Subtitle_SpeakerLine";

    private static string Named(string speaker, string line)
    {
        var format = LocalizationSystem.Instance?.TryGetText(SPEAKER_LINE_KEY, out var text, true) == true
                     && text.Contains("{0}", StringComparison.Ordinal) && text.Contains("{1}", StringComparison.Ordinal) ? text : "{0}: {1}";
        // The line goes in last, so whatever it holds stays as it is.
        return format.Replace("{0}", speaker, StringComparison.Ordinal).Replace("{1}", line, StringComparison.Ordinal);
    }

    private static (string? Speaker, string Line) SplitVoice(string line)
    {
        if (line.StartsWith(VOICE_TAG, StringComparison.Ordinal) && line.IndexOf('>', StringComparison.Ordinal) is var close and > 3)
            return (line[VOICE_TAG.Length..close].Trim(), line[(close + 1)..].TrimStart());
        return (null, line);
    }

    /// <summary>True for a line that only describes a sound.</summary>
    public static bool IsSoundCaption(string line)
    {
        var t = line.Trim();
        return t.Length > 2 && t[0] == '[' && t[^1] == ']';
    }

    /// <summary>True when a subtitle file's text carries captions: a speaker on a line, or a sound.</summary>
    public static bool HasCaptions(string srt)
        => srt.Contains(VOICE_TAG, StringComparison.Ordinal) || srt.Split('\n').Any(IsSoundCaption);
}
