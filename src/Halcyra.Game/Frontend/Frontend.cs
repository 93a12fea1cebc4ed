using System.Collections;
using System.Globalization;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Engine.Services;
using Halcyra.Subtitles;
using Halcyra.Video;

namespace Halcyra.Game;

/// <summary>The front end's start: achievements, the looping menu film, the music, the saved records, then the main
/// menu through the overlay faded in from black; after a finished story it asks for a review.</summary>
public sealed class Frontend : Component
{
    public const string MENU_FILM = "MainMenu";
    public const string MAIN_MENU_PANEL = "MainMenu";
    public const string PRESENCE = "Presence_MainMenu";

    /// <summary>A film that opened but shows no picture within this many seconds no longer holds the menu back.</summary>
    public const double FIRST_FRAME_LIMIT = 10;

    private static readonly EngineLocal<bool> s_ShowStatsScreen = new(false);

    /// <summary>Set by the game loop when the story has ended, just before it loads the front end.</summary>
    public static bool ShowStatsScreen
    {
        get => s_ShowStatsScreen.Value;
        set => s_ShowStatsScreen.Value = value;
    }

    public VideoTexture? Video;
    public AudioSource? Music;
    public float FadeTime = 0.5f;

    private bool _FirstFrameShown;
    private bool _FilmFailed;

    /// <summary>True once the start sequence has shown the main menu and begun clearing the black.</summary>
    public bool IsStarted { get; private set; }

    protected override void Start() => StartTask(Run());

    private IEnumerator Run()
    {
        // Normally the splash has done this already; a front end started on its own does it here.
        VideoLoader.DefaultLocation = VideoLocation.AndroidAssetPack;
        SubtitleLoader.DefaultLocation = SubtitleLocation.AndroidAssetPack;
        GamePacks.EnsureInstalledPacks(Engine);

        yield return MenuServices.InitializeAchievements();

        var hud = HUD.Instance;
        hud?.FadeInstant(Color.Black);
        yield return WaitForMenuFilm();
        Music?.Play();

        var saves = SaveManager.Instance;
        if (saves is not null)
        {
            yield return saves.WaitForInit();
            yield return saves.LoadOptionsData();
            yield return saves.LoadStoryData();
        }

        MenuServices.SetAnalyticsEnabled(false);

        // A first start's flash warning comes before the main menu's page, which opens once it is answered.
        var warn = FlashWarning.Needed(hud, saves);
        if (hud is not null) yield return hud.ShowMainMenu(warn ? null : MAIN_MENU_PANEL);
        if (warn) FlashWarning.Show(hud!, saves!, () => hud!.Menu?.ShowPanel(MAIN_MENU_PANEL));

        if (ShowStatsScreen) StartTask(RequestReview());
        ShowStatsScreen = false;

        hud?.Fade(Color.Black, FadeCurve.Linear(1, 0, FadeTime));
        if (PlatformManager.InstanceExists && PlatformManager.Instance!.Initialized) PlatformManager.Instance.SetPresence(PRESENCE);
        IsStarted = true;
    }

    // The music waits for the film's first picture; a film that fails after opening, or never shows a picture, does
    // not leave the front end black.
    private IEnumerator WaitForMenuFilm()
    {
        if (Video is null) yield break;
        Video.OnFirstFrame += FirstFrame;
        if (!Video.Open(MENU_FILM, true, true))
        {
            Debug.LogError("Menu video not found");
            yield break;
        }
        if (Video.Media is { } media) media.Events += FilmEvent;
        var waited = 0.0;
        while (!_FirstFrameShown && !_FilmFailed && waited < FIRST_FRAME_LIMIT)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
        if (!_FirstFrameShown) Debug.LogError("Menu video shows no picture; the menu comes up without it");
    }

    protected override void OnDestroy()
    {
        if (Video is null) return;
        Video.OnFirstFrame -= FirstFrame;
        if (Video.Media is { } media) media.Events -= FilmEvent;
    }

    private void FirstFrame(VideoSourceComponent source) => _FirstFrameShown = true;

    private void FilmEvent(FilmPlayerBase player, FilmEvent e)
    {
        if (e.Kind == FilmEventKind.Error) _FilmFailed = true;
    }

    private IEnumerator RequestReview()
    {
        var client = new ReviewClient(Application.PersistentDataPath);
        var request = client.RequestReviewFlow();
        yield return request;
        if (request.Error != ReviewErrorCode.NoError)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Error requesting review flow: {0}", request.Error));
            yield break;
        }
        var launch = client.LaunchReviewFlow(request.Result!);
        yield return launch;
        if (launch.Error != ReviewErrorCode.NoError)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Error launching review flow: {0}", launch.Error));
    }
}
