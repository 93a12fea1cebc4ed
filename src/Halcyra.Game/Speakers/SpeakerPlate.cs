using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>The speaking figure's name on a small plate just above their head, in the player's language, while
/// their line plays. It lies on the film's picture (never mirrored, like the film), under every panel.</summary>
public sealed class SpeakerPlate : Component
{
    public const string NAME = "SpeakerPlate";

    public RectTransform? Plate;
    public Label? NameLabel;

    /// <summary>Space around the name inside the plate, in interface units.</summary>
    public Vector2 Padding = new(22, 6);

    /// <summary>Between the plate's lower edge and the head.</summary>
    public float Gap = 14;

    /// <summary>The name on show, or null.</summary>
    public string? Shown => Plate is { SceneObject.ActiveSelf: true } && NameLabel is not null ? NameLabel.Text : null;

    public void Show(string name, SpeakerPlace place)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(place);
        if (Plate is null || NameLabel is null) return;
        NameLabel.Text = name;
        // At the player's text size, as the name is drawn.
        var style = NameLabel.DrawnStyle;
        var height = style.FontSize * 1.5f + 2 * Padding.Y;
        var width = 160f;
        if (TextRendering.Renderer is { } renderer)
            width = renderer.Measure(name, style with { WordWrap = false }, 2000).X + 2 * Padding.X;
        Plate.AnchorMin = Plate.AnchorMax = new Vector2(place.X, place.Y);
        Plate.Pivot = new Vector2(0.5f, 1);
        Plate.AnchoredPosition = new Vector2(0, -Gap);
        Plate.SizeDelta = new Vector2(width, height);
        Plate.SceneObject.SetActive(true);
    }

    public void Hide() => Plate?.SceneObject.SetActive(false);
}
