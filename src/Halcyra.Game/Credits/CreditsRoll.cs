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

    /// <summary>The names' text, whose box grows with the text size (the roll then takes longer to pass).</summary>
    public Label? Body;

    private float _AuthoredBody = -1;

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
        FitBody();
        var progress = (float)Math.Clamp((filmTime - _Start) / (_End - _Start), 0, 1);
        // From just below the window's bottom edge to just above its top.
        Column.AnchoredPosition = new Vector2(0, WindowHeight - progress * (WindowHeight + ColumnHeight));
    }

    public void Stop() => SceneObject.SetActive(false);

    private void FitBody()
    {
        if (Body is null || Column is null) return;
        var rect = Body.RectTransform;
        if (_AuthoredBody < 0) _AuthoredBody = rect.SizeDelta.Y;
        var height = Engine.Accessibility.TextScale > 1 ? Math.Max(_AuthoredBody, MathF.Ceiling(Body.MeasureFull(rect.Size.X).Y) + 8) : _AuthoredBody;
        if (rect.SizeDelta.Y == height) return;
        var grown = height - rect.SizeDelta.Y;
        rect.SizeDelta = rect.SizeDelta with { Y = height };
        Column.SizeDelta = Column.SizeDelta with { Y = Column.SizeDelta.Y + grown };
        ColumnHeight += grown;
    }
}
