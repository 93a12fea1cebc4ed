using System.Collections;
using Halcyra.Engine;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>A short line over the picture telling the player that a scene could not be played and the story went on
/// without it; it fades in, stays a few seconds (unscaled time) and fades out.</summary>
public sealed class UnplayableFilmNotice : Component
{
    public const string LOCALIZATION_ID = "Game_SceneUnplayable";
    public const float FADE_SECONDS = 0.3f;
    public const float SHOWN_SECONDS = 4f;

    /// <summary>The notice's group (authored).</summary>
    public FadeGroup? Group;

    private TaskHandle? _Task;

    /// <summary>Whether the notice is showing now (fading in, shown or fading out).</summary>
    public bool IsShowing { get; private set; }

    protected override void Awake() => Group.HideInstant();

    public void Show()
    {
        StopTask(_Task);
        _Task = StartTask(ShowForAWhile());
    }

    private IEnumerator ShowForAWhile()
    {
        IsShowing = true;
        yield return Group.FadeInRealtime(FADE_SECONDS);
        yield return new WaitForUnscaledSeconds(SHOWN_SECONDS);
        yield return Group.FadeOutRealtime(FADE_SECONDS);
        IsShowing = false;
    }

    protected override void OnDisable() => IsShowing = false;
}
