using Halcyra.Localization;

namespace Halcyra.Game;

public sealed partial class GameLogic
{
    /// <summary>Localisation keys of the speakers' names: this prefix and the speaker's id.</summary>
    public const string SPEAKER_LOC_PREFIX = "Speaker_";

    public SpeakerPlate? SpeakerPlate;

    private Dictionary<string, List<SpeakerPlace>>? _SpeakerPlaces;
    private static readonly SpeakerPlace s_WhereTheLineWouldBe = new("", 0.5f, 1 - ChoicePanels.SUBTITLE_BOTTOM / ChoicePanels.REFERENCE_HEIGHT);
    private bool _SpeakerPlacesRead;

    /// <summary>The films' speaker places (read from the content on first use unless given); null for content that
    /// does not say where its speakers stand.</summary>
    public Dictionary<string, List<SpeakerPlace>>? SpeakerPlaces
    {
        get
        {
            if (!_SpeakerPlacesRead) (_SpeakerPlaces, _SpeakerPlacesRead) = (SpeakerFile.Load(), true);
            return _SpeakerPlaces;
        }
        set => (_SpeakerPlaces, _SpeakerPlacesRead) = (value, true);
    }

    // Every player learns who speaks, captions or not: a figure in the picture gets its name on a plate by it, and a
    // voice off the picture is named in the subtitle line. Content that does not say where its speakers stand (a
    // game built from filmed scenes) keeps its lines as the captions option has them.
    private string NameSpeaker(string text)
    {
        if (SpeakerPlaces is null) return text;
        var speaker = SubtitleCaptions.Speaker(text);
        var place = speaker is null ? null : PlaceOf(speaker);
        if (place is not null) SpeakerPlate?.Show(SpeakerName(place.Speaker), place, _ActivePanel);
        // Without subtitles a voice off the picture has no line to lead: its name stands alone where the line would.
        else if (speaker is not null && _ActivePanel is { SubtitlesEnabled: false }) SpeakerPlate?.Show(speaker, s_WhereTheLineWouldBe, _ActivePanel);
        else SpeakerPlate?.Hide();
        return speaker is not null && place is null ? SubtitleCaptions.NameInLine(text) : text;
    }

    // The cue names its speaker in the player's language, as the localised name does.
    private SpeakerPlace? PlaceOf(string name)
    {
        if (Video?.Filename is not { Length: > 0 } film || SpeakerPlaces is not { } all || !all.TryGetValue(film, out var places)) return null;
        foreach (var place in places)
            if (string.Equals(name, place.Speaker, StringComparison.Ordinal) || string.Equals(name, SpeakerName(place.Speaker), StringComparison.Ordinal))
                return place;
        return null;
    }

    /// <summary>A speaker's name in the player's language (the id where the language has none).</summary>
    public static string SpeakerName(string id)
        => LocalizationSystem.Instance?.TryGetText(SPEAKER_LOC_PREFIX + id, out var text, true) == true && !string.IsNullOrEmpty(text) ? text : id;
}
