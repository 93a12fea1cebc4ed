using System.Collections;
using System.Numerics;
using Halcyra.Achievements;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>A short notice of an achievement unlocked during play: its icon and name for a few seconds in the top
/// right corner, clear of the choice plates and the subtitles, and stacked below the other notices and the screen
/// buttons (<see cref="ToastObstacle"/>) in either direction; it waits while a page of the menu lies where it stands. Unlocks that come together are shown one after another.</summary>
public sealed class AchievementToast : Component
{
    public const float SHOW_TIME = 4;
    public const float FADE_TIME = 0.3f;
    public const float WIDTH = 660;
    public const float HEIGHT = 128;

    /// <summary>The widest the toast grows at a larger text size.</summary>
    public const float MAX_WIDTH = 1200;
    public const float ICON = 96;
    public const float MARGIN = 40;

    /// <summary>From the right edge: clear of the phone layout's pause button (96 wide, 40 from the edge).</summary>
    public const float RIGHT_MARGIN = 160;

    public FadeGroup? Group;
    public RectTransform? Box;
    public Image? Icon;
    public LocalizedRichText? HeadingText;
    public LocalizedRichText? NameText;

    private readonly Queue<AchievementDatabaseEntry> _Waiting = new();
    private AchievementSystem? _System;
    private TaskHandle? _Showing;
    private bool _RightToLeft;

    /// <summary>The entry on show now, or null.</summary>
    public AchievementDatabaseEntry? Current { get; private set; }

    protected override void Start() => Group.HideInstant();

    // The toast does not create the achievement system; it listens once something else has.
    protected override void Update()
    {
        if (_System is null && AchievementSystem.InstanceExists)
        {
            _System = AchievementSystem.Instance!;
            _System.AchievementUnlocked += Enqueue;
        }
        if (_Waiting.Count > 0 && _Showing is not { IsDone: false }) _Showing = StartTask(ShowNext());
        if (Current is not null && (IsRightToLeft() != _RightToLeft || Engine.Accessibility.TextScale != _Scale)) Arrange(IsRightToLeft());
        if (Current is not null) StackBelowObstacles();
        if (Current is not null) _Held = OpenPageUnder();
    }

    // True while the menu shows a page with something of its own where the toast stands (a heading, a row, its
    // plate): the pages span the middle of the screen with no room left in the corner, so the toast waits, its time
    // held, and shows once the player is back on the pause menu or in the game.
    private bool OpenPageUnder()
    {
        if (Box is null || Canvas.RootOf(Box.SceneObject) is not { } canvas) return false;
        if (HUD.ExistingInstance?.Menu is not { SceneObject.ActiveInHierarchy: true, CurrentPanel: { } page } menu) return false;
        if (Canvas.RootOf(menu.SceneObject) is not { } other) return false;
        var k = canvas.ScaleFactor / other.ScaleFactor;
        var own = Box.WorldRect;
        return Covers(page.SceneObject, new Rect(own.X * k, own.Y * k, own.Width * k, own.Height * k));
    }

    private static bool Covers(SceneObject obj, Rect area)
    {
        if (!obj.ActiveInHierarchy) return false;
        if (obj.GetComponent<Graphic>() is { Enabled: true } graphic && graphic.Color.A > 0.01f)
        {
            var r = RectTransform.Of(obj).WorldRect;
            if (r.X < area.XMax && area.X < r.XMax && r.Y < area.YMax && area.Y < r.YMax) return true;
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            if (Covers(children[i], area)) return true;
        return false;
    }

    private bool _Held;

    // Below every other notice and screen button it would cover on its side of the screen, so none hides another.
    private void StackBelowObstacles()
    {
        if (Box is null) return;
        var canvas = Canvas.RootOf(Box.SceneObject);
        var own = Box.WorldRect;
        var top = MARGIN;
        var obstacles = ToastObstacle.All();
        for (var i = 0; i < obstacles.Count; i++)
        {
            var obstacle = obstacles[i];
            if (obstacle.ShownRect() is not { } r || Canvas.RootOf(obstacle.SceneObject) is not { } other || canvas is null) continue;
            // Both canvases scale one reference resolution, but say so in the toast's units anyway.
            var k = other.ScaleFactor / canvas.ScaleFactor;
            var rect = new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
            if (rect.XMax <= own.X || rect.X >= own.XMax || rect.Y > top + Box.SizeDelta.Y + GAP) continue;
            top = Math.Max(top, rect.YMax + GAP);
        }
        if (Math.Abs(Box.AnchoredPosition.Y - top) > 0.5f) Box.AnchoredPosition = new Vector2(Box.AnchoredPosition.X, top);
    }

    private const float GAP = 16;

    private static bool IsRightToLeft() => LocalizationSystem.Instance?.CurrentLanguage == LanguageId.Arabic;

    protected override void OnDestroy()
    {
        if (_System is { IsDestroyed: false }) _System.AchievementUnlocked -= Enqueue;
    }

    private void Enqueue(AchievementDatabaseEntry entry) => _Waiting.Enqueue(entry);

    private IEnumerator ShowNext()
    {
        while (_Waiting.TryDequeue(out var entry))
        {
            Current = entry;
            Arrange(IsRightToLeft());
            if (Icon is not null)
            {
                Icon.Sprite = entry.Icon;
                Icon.Color = entry.Icon is null ? new Color(0.3f, 0.33f, 0.4f, 1) : Color.White;
            }
            if (NameText is not null) NameText.LocalizationId = entry.LocalizationIdName;
            // Its time counts only while it is fully shown; a page opened over its place hides it at once (the page
            // fades in over it) and it fades back in when the page is gone.
            var left = SHOW_TIME;
            while (left > 0 && Group is not null)
            {
                if (_Held) Group.Alpha = 0;
                else if (Group.Alpha < 1) Group.Alpha = Math.Min(1, Group.Alpha + Time.UnscaledDeltaTime / FADE_TIME);
                else left -= Time.UnscaledDeltaTime;
                yield return null;
            }
            yield return Group.FadeOutRealtime(FADE_TIME);
            Current = null;
        }
    }

    private float _Scale = 1;

    private void Arrange(bool rightToLeft)
    {
        _RightToLeft = rightToLeft;
        var sign = rightToLeft ? -1 : 1;
        var start = 32 + ICON;
        // At a larger text size the box widens (up to the room the screen has) and grows to hold both lines whole.
        var scale = _Scale = Engine.Accessibility.TextScale;
        var width = Math.Min(WIDTH * scale, MAX_WIDTH);
        var textWidth = width - start - 20;
        var headingHeight = HEIGHT * 0.44f - 12;
        var nameHeight = HEIGHT * 0.6f - 12;
        if (scale > 1)
        {
            headingHeight = Math.Max(headingHeight * scale, (HeadingText?.Label.MeasureFull(textWidth).Y ?? 0) + 4);
            nameHeight = Math.Max(nameHeight * scale, (NameText?.Label.MeasureFull(textWidth).Y ?? 0) + 4);
        }
        var height = Math.Max(HEIGHT, 12 + headingHeight + nameHeight + 12 - HEIGHT * 0.04f);
        if (Box is not null) Box.SizeDelta = new Vector2(width, height);
        Icon?.RectTransform.Place(rightToLeft ? UiBuild.TopRight : UiBuild.TopLeft, new Vector2(sign * 16, (HEIGHT - ICON) / 2), new Vector2(ICON, ICON));
        var alignment = rightToLeft ? TextAlignment.Right : TextAlignment.Left;
        foreach (var (text, top, bottom) in new[] { (HeadingText, 12f, height - 12 - headingHeight), (NameText, height - 12 - nameHeight, 12f) })
        {
            if (text is null) continue;
            text.Label.RectTransform.Stretch(rightToLeft ? 20 : start, top, rightToLeft ? start : 20, bottom);
            text.Label.Style = text.Label.Style with { Alignment = alignment };
        }
    }
}
