using System.Collections;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Subtitles;
using Halcyra.Video;

namespace Halcyra.Game;

/// <summary>The start-up sequence: both loaders pointed at the installed packs, the splash film (which starts on
/// black), the overlay and the platform's start behind it, then the front end.</summary>
public sealed class SplashScreen : Component
{
    public const string SPLASH_FILM = "Halcyra_Splash";

    /// <summary>The sleep setting that keeps the screen on.</summary>
    public const int NEVER_SLEEP = -1;

    /// <summary>The overlay is built only once the film's first picture has been drawn, or after this many seconds
    /// without one.</summary>
    public const double FIRST_PICTURE_LIMIT = 2;

    /// <summary>The most the overlay waits, after the first picture, for the program's preparation of what it shows.</summary>
    public const double PREPARATION_LIMIT = 2;

    public VideoTexture? Video;

    private bool _Leaving;
    private bool _Started;
    private bool _FilmEnded;
    private bool _Opened;
    private long _ShownBefore;

    /// <summary>True once the platform and the install have been initialised; the front end waits for it.</summary>
    public bool IsStarted => _Started;

    // The film opens as the scene is built, so that its worker decodes the first picture while the scene's first
    // frame is drawn; building the overlay and initialising the platform take far longer than that picture, so they
    // follow it. The film starts on black by itself.
    protected override void Awake()
    {
        VideoLoader.DefaultLocation = VideoLocation.AndroidAssetPack;
        SubtitleLoader.DefaultLocation = SubtitleLocation.AndroidAssetPack;
        GamePacks.EnsureInstalledPacks(Engine);
        if (Video is null) return;
        Video.OnFinish += Finished;
        Video.OnError += FilmFailed;
        _ShownBefore = Engine.Rendering.FilmPictures.TotalShown;
        _Opened = Video.Open(SPLASH_FILM, true, false, null);
        if (!_Opened) Unsubscribe();
    }

    protected override void Start() => StartTask(StartUp());

    private IEnumerator StartUp()
    {
        var opened = _Opened;
        var waited = 0.0;
        // The overlay's build waits for a frame after the one in which the film's first picture was counted, so that
        // the picture is presented first (a task resumes again in the frame it started in).
        var pictures = Engine.Rendering.FilmPictures;
        var seenIn = -1L;
        while (opened && !_FilmEnded && waited < FIRST_PICTURE_LIMIT)
        {
            if (pictures.TotalShown > _ShownBefore)
            {
                if (seenIn < 0) seenIn = Time.FrameCount;
                else if (Time.FrameCount > seenIn) break;
            }
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
        var preparing = StartPreparation.Start();
        for (waited = 0; !preparing.IsCompleted && waited < PREPARATION_LIMIT; waited += Time.UnscaledDeltaTime) yield return null;
        // A new overlay starts clear: the film fades in from black by itself. One that was there (the splash shown
        // again) covers the rest of the start in black and fades in as before.
        var shownAgain = HUD.ExistingInstance is not null;
        var hud = HUD.Instance;
        if (shownAgain) hud?.FadeInstant(Color.Black);
        if (PlatformManager.Instance is { } platform) yield return platform.Initialize();
        if (Engine.App.IsMobilePlatform)
        {
            var display = Engine.Display;
            var rate = display.Resolutions.FirstOrDefault(r => r.Width == display.Width && r.Height == display.Height).RefreshRate;
            if (rate > 0) Application.TargetFrameRate = (int)Math.Round(rate, MidpointRounding.ToEven);
            Application.SleepTimeout = NEVER_SLEEP;
        }
        if (StreamingInstallManager.Instance is { } install) yield return install.Initialize();
        if (shownAgain) hud?.Fade(Color.Black, FadeCurve.Linear(1, 0, 1));
        _Started = true;
        // Without the film there is nothing to wait for.
        if (!opened || _FilmEnded) GoToFrontend();
    }

    // A film that cannot be played ends the splash as its end would.
    private void FilmFailed(VideoSourceComponent source) => Finished(source);

    private void Finished(VideoSourceComponent source)
    {
        Unsubscribe();
        _FilmEnded = true;
        if (_Started) GoToFrontend();
    }

    private void Unsubscribe()
    {
        if (Video is null) return;
        Video.OnFinish -= Finished;
        Video.OnError -= FilmFailed;
    }

    protected override void OnDestroy() => Unsubscribe();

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
