/*
 * Runs one start-up routine that blacks the overlay, sets where films and subtitles load from, and
 * waits for the platform, then the pack manager, before it clears the black and opens the film.
 * The front end is reached through a single method, called by the film's finish event or at once
 * when the film cannot be opened. A flag lets that method act only once.
 */
using System.Collections;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Subtitles;
using Halcyra.Video;

namespace Halcyra.Game;

/// <summary>The start-up sequence: black, both loaders pointed at the installed packs, the splash film, then the front end.</summary>
public sealed class SplashScreen : Component
{
    public const string SPLASH_FILM = "Halcyra_Splash";

    /// <summary>The sleep setting that keeps the screen on.</summary>
    public const int NEVER_SLEEP = -1;

    public VideoTexture? Video;

    private bool _Leaving;

    protected override void Start() => StartTask(StartUp());

    private IEnumerator StartUp()
    {
        var hud = HUD.Instance;
        hud?.FadeInstant(Color.Black);
        VideoLoader.DefaultLocation = VideoLocation.AndroidAssetPack;
        SubtitleLoader.DefaultLocation = SubtitleLocation.AndroidAssetPack;
        GamePacks.EnsureInstalledPacks(Engine);
        if (PlatformManager.Instance is { } platform) yield return platform.Initialize();
        if (Engine.App.IsMobilePlatform)
        {
            var display = Engine.Display;
            // When no resolution matches the current size, the default entry gives a rate of 0 and
            // the target stays as it was; 59.94 becomes 60.
            var rate = display.Resolutions.FirstOrDefault(r => r.Width == display.Width && r.Height == display.Height).RefreshRate;
            if (rate > 0) Application.TargetFrameRate = (int)Math.Round(rate, MidpointRounding.ToEven);
            Application.SleepTimeout = NEVER_SLEEP;
        }
        if (StreamingInstallManager.Instance is { } install) yield return install.Initialize();
        hud?.Fade(Color.Black, FadeCurve.Linear(1, 0, 1));
        if (Video is null) yield break;
        // Subscribed before opening, so a finish raised while the film opens is not missed.
        Video.OnFinish += Finished;
        if (!Video.Open(SPLASH_FILM, true, false, null))
        {
            // Without the film there is nothing to wait for.
            Video.OnFinish -= Finished;
            GoToFrontend();
        }
    }

    private void Finished(VideoSourceComponent source)
    {
        if (Video is not null) Video.OnFinish -= Finished;
        GoToFrontend();
    }

    private void GoToFrontend()
    {
        // The scene manager would refuse a second request with an error while the first is
        // loading.
        if (_Leaving) return;
        _Leaving = true;
        Video?.Stop();
        SceneManager.Instance?.LoadScene(SceneManager.FRONTEND_SCENE);
    }
}
