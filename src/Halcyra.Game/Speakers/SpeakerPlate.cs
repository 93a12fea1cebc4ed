using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>The speaking figure's name on a small plate just above their head, in the player's language, while
/// their line plays. It lies on the film's picture (never mirrored, like the film), under every panel, and keeps
/// clear of the line, the choices and the notices on show: lifted above what it would cover, left out where there is
/// no room.</summary>
public sealed class SpeakerPlate : Component
{
    public const string NAME = "SpeakerPlate";

    public RectTransform? Plate;
    public Label? NameLabel;

    /// <summary>Space around the name inside the plate, in interface units.</summary>
    public Vector2 Padding = new(22, 6);

    /// <summary>Between the plate's lower edge and the head, or what it is lifted above.</summary>
    public float Gap = 14;

    private bool _Showing;
    private ChoicePanel? _Panel;
    private readonly List<ToastObstacle> _Notices = [];

    /// <summary>The name on show, or null.</summary>
    public string? Shown => _Showing && Plate is { SceneObject.ActiveSelf: true } && NameLabel is not null ? NameLabel.Text : null;

    /// <summary>Shows the name above the place, clear of the panel's line and choices and of the notices.</summary>
    public void Show(string name, SpeakerPlace place, ChoicePanel? panel = null)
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
        Plate.SizeDelta = new Vector2(width, height);
        _Panel = panel;
        // Looked up once a line, shown or not, so that following them every frame makes no garbage.
        _Notices.Clear();
        _Notices.AddRange(SceneObject.FindObjectsOfType<ToastObstacle>(includeInactive: true));
        _Showing = true;
        KeepClear();
    }

    public void Hide()
    {
        _Showing = false;
        _Panel = null;
        _Notices.Clear();
        Plate?.SceneObject.SetActive(false);
    }

    // Lines grow, choices and notices come and go while a line plays.
    protected override void LateUpdate() => KeepClear();

    public void KeepClear()
    {
        if (!_Showing || Plate is null) return;
        Plate.AnchoredPosition = new Vector2(0, -Gap);
        for (var i = 0; i < 4 && Covered(Plate.WorldRect) is { } under; i++)
            Plate.AnchoredPosition -= new Vector2(0, Plate.WorldRect.YMax - under.Y + Gap);
        var box = Plate.WorldRect;
        var clear = Covered(box) is null && box.Y >= RectTransform.Of(SceneObject).WorldRect.Y;
        if (Plate.SceneObject.ActiveSelf != clear) Plate.SceneObject.SetActive(clear);
    }

    // What of the panel and the notices on show the plate would lie under.
    private Rect? Covered(Rect box)
    {
        if (_Panel is { } panel)
        {
            if (panel.SubtitlePanel?.BackgroundImage is { SceneObject.ActiveInHierarchy: true } line && Overlaps(RectTransform.Of(line.SceneObject).WorldRect, box) is { } a) return a;
            var buttons = panel.Buttons;
            for (var i = 0; i < buttons.Count; i++)
                if (buttons[i].SceneObject.ActiveInHierarchy && Overlaps(RectTransform.Of(buttons[i].SceneObject).WorldRect, box) is { } b) return b;
        }
        foreach (var notice in _Notices)
            if (!notice.IsDestroyed && notice.ShownRect() is { } shown && Overlaps(shown, box) is { } c) return c;
        return null;
    }

    private static Rect? Overlaps(Rect other, Rect box) => other.Intersect(box) is { Width: > 0.5f, Height: > 0.5f } ? other : null;
}
