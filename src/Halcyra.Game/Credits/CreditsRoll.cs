using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The credits in the player's language, rolling up through a window that ends above the band the
/// subtitles use, so the last line spoken and its speaker never lie over them. The roll follows the film's clock:
/// it stops with a paused film and lands where a seek lands.</summary>
public sealed class CreditsRoll : Component, IKeepsPlaceWhenMirrored
{
    /// <summary>The column of texts that moves inside the masked window.</summary>
    public RectTransform? Column;
    public float WindowHeight;
    public float ColumnHeight;

    private double _Start;
    private double _End;

    public bool Rolling => SceneObject.ActiveSelf;

    /// <summary>Starts the roll at film time <paramref name="start"/>, its last line leaving the window at <paramref name="end"/>.</summary>
    public void Begin(double start, double end)
    {
        _Start = start;
        _End = Math.Max(start + 1, end);
        SceneObject.SetActive(true);
        Follow(start);
    }

    public void Follow(double filmTime)
    {
        if (Column is null) return;
        var progress = (float)Math.Clamp((filmTime - _Start) / (_End - _Start), 0, 1);
        // From just below the window's bottom edge to just above its top.
        Column.AnchoredPosition = new Vector2(0, WindowHeight - progress * (WindowHeight + ColumnHeight));
    }

    public void Stop() => SceneObject.SetActive(false);
}
