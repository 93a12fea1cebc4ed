namespace Halcyra.Engine;

/// <summary>The player's comfort settings that every layer honours: the game sets them from its options.</summary>
public sealed class AccessibilitySettings
{
    /// <summary>The largest text scale the interface's layouts are made to carry.</summary>
    public const float MAX_TEXT_SCALE = 2;

    /// <summary>The size, in units, that a larger text size grows a text to at most: a text that size is three
    /// times the smallest readable one at 720p, and a display title authored larger keeps its size.</summary>
    public const float LARGE_TEXT = 72;

    private float m_TextScale = 1;

    /// <summary>Interface movement (zooms, slides, flicker) is left out; fades and colour changes stay.</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>How much larger than authored every interface text and subtitle is drawn (1 to 2); layouts grow
    /// around the text instead of shrinking it back.</summary>
    public float TextScale
    {
        get => Math.Max(m_TextScale, MinimumTextScale);
        set => m_TextScale = float.IsNaN(value) ? 1 : Math.Clamp(value, 1, MAX_TEXT_SCALE);
    }

    /// <summary>How much larger a text authored at <paramref name="fontSize"/> units is drawn: the text scale, up to
    /// <see cref="LARGE_TEXT"/>; never smaller than authored.</summary>
    public float FactorFor(float fontSize)
    {
        var scale = TextScale;
        if (scale == 1 || fontSize <= 0 || fontSize >= LARGE_TEXT) return 1;
        return Math.Min(fontSize * scale, LARGE_TEXT) / fontSize;
    }

    /// <summary>A floor under <see cref="TextScale"/> set from the command line, whatever the saved options say.</summary>
    public float MinimumTextScale { get; set; } = 1;

    /// <summary>Plates and panels opaque, white text on black, a thick focus frame, and a backing under every text
    /// that lies over the film.</summary>
    public bool HighContrast
    {
        get => m_HighContrast || ForcedHighContrast;
        set => m_HighContrast = value;
    }

    private bool m_HighContrast;

    /// <summary>High contrast switched on from the command line, whatever the saved options say.</summary>
    public bool ForcedHighContrast { get; set; }
}
