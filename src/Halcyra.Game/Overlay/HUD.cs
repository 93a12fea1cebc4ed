using System.Collections;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The overlay above every scene: the menu's panel manager, the full-screen fade, the hero picture behind the
/// main menu and the menu sounds. It pauses and resumes the game and applies the global options.</summary>
public sealed class HUD : Component
{
    public const float PAUSE_FADE_IN = 0.2f;
    public const float PAUSE_FADE_OUT = 0.5f;
    public const float MAIN_MENU_FADE = 1f;

    /// <summary>How far the film is dimmed behind the pause menu.</summary>
    public const float PAUSE_DIM = 0.7f;

    private static readonly EngineLocal<bool> s_DebugMode = new(false);

    /// <summary>Developer debug mode; nothing in the game sets it.</summary>
    public static bool DebugMode
    {
        get => s_DebugMode.Value;
        set => s_DebugMode.Value = value;
    }

    public PanelManager? Menu;
    public SceneObject? PauseMenuBackground;
    public SceneObject? HeroParent;
    public SceneObject? PageBackdrop;
    public TriggerAnimator? HeroAnimator;
    public Image? FadeScreen;
    public AudioSource? MenuAudio;

    private FadeGroup? _MenuScreenGroup;
    private TaskHandle? _PauseMenuTask;
    private SceneObject? _SelectedBeforePause;
    private TaskHandle? _FadeTask;
    private string? _LastTrigger;
    private bool _Subscribed;

    public event Action? OnPause;
    public event Action? OnUnpause;

    /// <summary>The overlay, created on first use.</summary>
    public static HUD? Instance => HUDManager.Instance?.HUDInstance;

    /// <summary>The overlay if it exists; never creates it (for shutdown paths).</summary>
    public static HUD? ExistingInstance => HUDManager.InstanceExists ? HUDManager.Instance!.ExistingHUD : null;

    /// <summary>True while the pause menu is being shown or hidden.</summary>
    public bool IsPauseMenuChanging => _PauseMenuTask is { IsDone: false };

    /// <summary>True while the game is paused through the overlay.</summary>
    public bool IsPaused { get; private set; }

    protected override void Awake()
    {
        // Every scene's labels draw through the text layer; the overlay is the first interface anything shows.
        if (TextRendering.Renderer is null) Halcyra.Engine.Text.TextSystem.Install();
        _MenuScreenGroup = Menu?.GetComponent<FadeGroup>();
        _MenuScreenGroup.HideInstant();
    }

    protected override void Start()
    {
        var scenes = SceneManager.Instance;
        if (scenes is not null) scenes.OnSceneChanged += SceneLoaded;
        var saves = SaveManager.Instance;
        if (saves is not null)
        {
            OptionsChanged(saves.Options);
            saves.OptionsDataChanged += OptionsChanged;
        }
        _Subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_Subscribed) return;
        if (SceneManager.InstanceExists) SceneManager.Instance!.OnSceneChanged -= SceneLoaded;
        if (SaveManager.InstanceExists) SaveManager.Instance!.OptionsDataChanged -= OptionsChanged;
    }

    private void SceneLoaded(string sceneName)
    {
        Debug.Log("[HUD] SceneLoaded " + sceneName);
        if (Instance != this) return;
        Time.TimeScale = 1;
        AudioListener.Pause = false;
        IsPaused = false;
    }

    protected override void LateUpdate()
    {
        // The pause dim comes and goes with the menu over it instead of at the ends of its fades.
        if (PauseMenuBackground is { ActiveSelf: true } dim && dim.GetComponent<FadeGroup>() is { } dimGroup && _MenuScreenGroup is not null)
            dimGroup.Alpha = _MenuScreenGroup.Alpha;
        // In the front end every page but the main menu stands on its own backdrop, clear of the menu film's title.
        if (PageBackdrop is null) return;
        var shown = HeroParent is { ActiveInHierarchy: true } && Menu is { SceneObject.ActiveInHierarchy: true, CurrentPanel: { } page }
                    && page is not MainMenuPanel;
        if (PageBackdrop.ActiveSelf != shown) PageBackdrop.SetActive(shown);
    }

    /// <summary>Applies master volume, brightness and language from the options.</summary>
    public void OptionsChanged(OptionsData? options)
    {
        if (options is null) return;
        AudioListener.Volume = Math.Clamp(options.Volume / 100f, 0, 1);
        BrightnessAdjustment.Brightness = options.Brightness * 0.01f;
        if (GameEngine.CurrentOrNull is { } engine)
        {
            engine.Speech.Enabled = options.SelfVoicing;
            engine.Accessibility.ReducedMotion = options.ReducedMotion;
            engine.Accessibility.TextScale = options.TextSize / 100f;
            engine.Accessibility.HighContrast = options.HighContrast;
        }
        var localization = LocalizationSystem.Instance;
        if (localization is not null && !string.IsNullOrEmpty(options.Language)) localization.CurrentLanguage = options.Language;
    }

    /// <summary>Shows the menu as the main menu and opens the named panel; the caller may wait for it.</summary>
    /// <summary>Fades the menu in with its first page; with no page, the menu waits empty (for a dialog over it).</summary>
    public IEnumerator ShowMainMenu(string? InitialPanel)
    {
        HeroParent?.SetActive(true);
        PauseMenuBackground?.SetActive(false);
        Menu?.SceneObject.SetActive(true);
        yield return _MenuScreenGroup.FadeInRealtime(MAIN_MENU_FADE);
        if (InitialPanel is not null) Menu?.ShowPanel(InitialPanel);
    }

    // The hero band belongs to the main menu: left behind, it would lie over the game's film and panels.
    public IEnumerator HideMainMenu()
    {
        yield return _MenuScreenGroup.FadeOutRealtime(MAIN_MENU_FADE);
        Menu?.SceneObject.SetActive(false);
        HeroParent?.SetActive(false);
    }

    public void HideMainMenuInstant()
    {
        _MenuScreenGroup.HideInstant();
        Menu?.SceneObject.SetActive(false);
        HeroParent?.SetActive(false);
    }

    /// <summary>Fades to black, hides the menu and quits.</summary>
    public void ExitGame() => StartTask(ExitGameTask());

    private IEnumerator ExitGameTask()
    {
        Fade(Color.Black, FadeCurve.Linear(0, 1, 1));
        yield return HideMainMenu();
        Application.Quit();
    }

    /// <summary>Pauses game time and all audio and opens the pause menu on the named panel.</summary>
    public void PauseGame(string initialPanel)
    {
        if (IsPauseMenuChanging) return;
        _SelectedBeforePause = EventSystem.Current?.CurrentSelectedObject;
        Time.TimeScale = 0;
        AudioListener.Pause = true;
        IsPaused = true;
        _PauseMenuTask = StartTask(ShowPauseMenu(initialPanel));
        OnPause?.Invoke();
    }

    private IEnumerator ShowPauseMenu(string initialPanel)
    {
        HeroParent?.SetActive(false);
        PauseMenuBackground?.SetActive(true);
        Menu?.SceneObject.SetActive(true);
        yield return _MenuScreenGroup.FadeInRealtime(PAUSE_FADE_IN);
        Menu?.ShowPanel(initialPanel);
        _PauseMenuTask = null;
    }

    /// <summary>Closes the pause menu; resumes game time and audio when <paramref name="resumeGame"/>.</summary>
    public void UnpauseGame(bool resumeGame)
    {
        if (IsPauseMenuChanging) return;
        _PauseMenuTask = StartTask(HidePauseMenu(resumeGame));
    }

    private IEnumerator HidePauseMenu(bool resumeGame)
    {
        yield return _MenuScreenGroup.FadeOutRealtime(resumeGame ? PAUSE_FADE_OUT : 0);
        if (resumeGame)
        {
            Time.TimeScale = 1;
            AudioListener.Pause = false;
            IsPaused = false;
            OnUnpause?.Invoke();
        }
        Menu?.SceneObject.SetActive(false);
        // The backdrop is faded out with the menu but would still catch every click and tap meant for the game.
        PauseMenuBackground?.SetActive(false);
        if (_SelectedBeforePause is { IsDestroyed: false }) EventSystem.Current?.SetSelectedGameObject(_SelectedBeforePause);
        _PauseMenuTask = null;
    }

    /// <summary>Fades the fade screen in unscaled time along an opacity curve, in the colour's red, green and blue.</summary>
    public void Fade(Color color, FadeCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        StopTask(_FadeTask);
        _FadeTask = StartTask(FadeTask(color, curve));
    }

    private IEnumerator FadeTask(Color color, FadeCurve curve)
    {
        var duration = curve.Duration;
        var elapsed = 0f;
        while (true)
        {
            var t = duration <= 0 ? 1 : Math.Clamp(elapsed / duration, 0, 1);
            if (FadeScreen is not null) FadeScreen.Color = color with { A = curve.Evaluate(duration * t) };
            if (t >= 1) yield break;
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
    }

    public void FadeInstant(Color color)
    {
        StopTask(_FadeTask);
        _FadeTask = null;
        if (FadeScreen is not null) FadeScreen.Color = color;
    }

    /// <summary>The fade screen's current opacity (0 clear, 1 black).</summary>
    public float FadeOpacity => FadeScreen?.Color.A ?? 0;

    public void PlayAudioClip(AudioClip? clip)
    {
        if (MenuAudio is not null && clip is not null) MenuAudio.PlayOneShot(clip);
    }

    public void TriggerHeroAnimation(string triggerName)
    {
        if (triggerName == _LastTrigger) return;
        HeroAnimator?.SetTrigger(triggerName);
        _LastTrigger = triggerName;
    }
}
