namespace Halcyra.Subtitles;

/// <summary>Receives the text to show when the subtitle on screen changes (empty to clear it).</summary>
public delegate void OnSubtitleDelegate(string text);

/// <summary>The subtitles of one film: loads them and, fed the playing time, announces every change of the text on screen.</summary>
public sealed class SubtitleSource
{
    private readonly List<Subtitle> m_Subtitles = new();
    private Subtitle? m_CurrentSubtitle;

    /// <summary>Raised when the text on screen changes.</summary>
    public event OnSubtitleDelegate? OnSubtitle;

    /// <summary>The entries of the loaded file, in file order.</summary>
    public IReadOnlyList<Subtitle> Subtitles => m_Subtitles;

    /// <summary>Loads the subtitles of a film in the current language; false when there are none or they are malformed
    /// (entries before a malformed block are kept).</summary>
    public bool LoadSubtitles(string filename, SubtitleLocation? location = null)
    {
        StopSubtitles();
        var loader = SubtitleLoader.Instance;
        var text = loader?.Load(filename, location);
        if (string.IsNullOrEmpty(text)) return false;
        return SubtitleParser.Parse(text, m_Subtitles);
    }

    /// <summary>Loads subtitles from SRT text (a file changed while the film plays); false when it is malformed.</summary>
    public bool LoadText(string srt)
    {
        ArgumentNullException.ThrowIfNull(srt);
        StopSubtitles();
        return SubtitleParser.Parse(srt, m_Subtitles);
    }

    /// <summary>Forgets the entries and clears the screen.</summary>
    public void StopSubtitles()
    {
        m_CurrentSubtitle = null;
        m_Subtitles.Clear();
        OnSubtitle?.Invoke("");
    }

    /// <summary>Announces the entry that covers <paramref name="time"/> (seconds) if it differs from the current one.</summary>
    public void UpdateSubtitles(double time)
    {
        if (m_CurrentSubtitle is not null && m_CurrentSubtitle.Covers(time)) return;
        var previous = m_CurrentSubtitle;
        m_CurrentSubtitle = Covering(time);
        if (m_CurrentSubtitle is not null) OnSubtitle?.Invoke(m_CurrentSubtitle.text);
        else if (previous is not null) OnSubtitle?.Invoke("");
    }

    // Looked up every frame between lines: a loop, as a query would make a closure of the time each call.
    private Subtitle? Covering(double time)
    {
        foreach (var s in m_Subtitles)
            if (s.Covers(time)) return s;
        return null;
    }

    /// <summary>The greatest end time of all entries, 0 when there are none.</summary>
    public float GetDuration()
    {
        var max = 0f;
        foreach (var s in m_Subtitles) max = Math.Max(max, s.endTime);
        return max;
    }
}
