namespace Halcyra.Engine;

/// <summary>The player's comfort settings that every layer honours: the game sets them from its options.</summary>
public sealed class AccessibilitySettings
{
    /// <summary>Interface movement (zooms, slides, flicker) is left out; fades and colour changes stay.</summary>
    public bool ReducedMotion { get; set; }
}
