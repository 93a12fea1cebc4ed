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

    /// <summary>The overlay is built only once the film has shown its first picture, or after this many seconds
    /// without one.</summary>
    public const double FIRST_PICTURE_LIMIT = 2;

    public VideoTexture? Video;

    private bool _Leaving;
    private bool _Started;
    private bool _FilmEnded;
    private bool _FirstPicture;

    /// <summary>True once the platform and the install have been initialised; the front end waits for it.</summary>
    public bool IsStarted => _Started;

    protected override void Start() => StartTask(StartUp());

    // The film opens first, in the scene's first frame: it starts on black by itself, and building the overlay and
    // initialising the platform take far longer than its first picture, so they follow that picture.
    private IEnumerator StartUp()
    {
        VideoLoader.DefaultLocation = VideoLocation.AndroidAssetPack;
        SubtitleLoader.DefaultLocation = SubtitleLocation.AndroidAssetPack;
        GamePacks.EnsureInstalledPacks(Engine);
        var opened = false;
        if (Video is not null)
        {
            Video.OnFinish += Finished;
            Video.OnFirstFrame += FirstPicture;
            Video.OnError += FilmFailed;
            opened = Video.Open(SPLASH_FILM, true, false, null);
            if (!opened) Unsubscribe();
        }
        var waited = 0.0;
        while (opened && !_FirstPicture && !_FilmEnded && waited < FIRST_PICTURE_LIMIT)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
        // The frame that brought the picture presents it before the overlay's build holds the next one up.
        if (_FirstPicture) yield return null;
        var hud = HUD.Instance;
        hud?.FadeInstant(Color.Black);
        if (PlatformManager.Instance is { } platform) yield return platform.Initialize();
        if (Engine.App.IsMobilePlatform)
        {
            var display = Engine.Display;
            var rate = display.Resolutions.FirstOrDefault(r => r.Width == display.Width && r.Height == display.Height).RefreshRate;
            if (rate > 0) Application.TargetFrameRate = (int)Math.Round(rate, MidpointRounding.ToEven);
            Application.SleepTimeout = NEVER_SLEEP;
        }
        if (StreamingInstallManager.Instance is { } install) yield return install.Initialize();
        hud?.Fade(Color.Black, FadeCurve.Linear(1, 0, 1));
        _Started = true;
        // Without the film there is nothing to wait for.
        if (!opened || _FilmEnded) GoToFrontend();
    }

    private void FirstPicture(VideoSourceComponent source) => _FirstPicture = true;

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
        Video.OnFirstFrame -= FirstPicture;
        Video.OnError -= FilmFailed;
    }

    protected override void OnDestroy() => Unsubscribe();

    private void GoToFrontend()
    {
        if (_Leaving) return;
        _Leaving = true;
        Video?.Stop();
        SceneManager.Instance?.LoadScene(SceneManager.FRONTEND_SCENE);
    }
}
