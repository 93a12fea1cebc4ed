/*
 * Runs the game scene from start to teardown. Awake builds the story and attaches the callbacks;
 * FirstFrame then waits for the saves and services, applies the options and gives the story its
 * saved state. From there Update drives each frame: UpdateStory compares the film's time with the
 * choice window, answers skips and feeds the story's event timer, and the subtitles follow the
 * same clock. Buttons and input events only set flags, which the next Update reads and clears.
 */
using System.Collections;
using System.Globalization;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.Input;
using Halcyra.LOOM;
using Halcyra.Subtitles;
using Halcyra.UI;
using Halcyra.Video;

namespace Halcyra.Game;

/// <summary>The game scene's loop: couples the story, the two-player film sequence, the subtitles and the choice panels.
/// Every node the story rests on is saved, its film prepared on the idle player and its panel switched in at the
/// film's first frame; the pick, or the default choice when the window closes, goes back to the story.</summary>
public sealed partial class GameLogic : Component
{
    /// <summary>
    /// Seconds kept free at a film's end: the choice window closes at least this long before it. A
    /// skip this close to the window's start is ignored too.
    /// </summary>
    public const double TRANSITION_DURATION = 1.0;
    public const string PAUSE_PANEL = "PauseMenu";
    /// <summary>
    /// LoadSubtitles looks for no subtitles under this film name.
    /// </summary>
    public const string MENU_VIDEO = "MainMenu";

    // Authored references.
    public Document? Document;
    public VideoSourceComponent? Video;
    public VideoRendererUI? VideoRenderer;
    public RectTransform? LayoutParent;
    public ChoicePanel? DefaultPanel;
    public ChoicePanel? DebugPanel;
    public List<ChoicePanel> OtherPanels = new();
    public SceneObject? MobileUIParent;
    public SceneObject? PauseButton;
    public SceneObject? SkipButton;
    public ComputerEffect? ComputerEffect;
    public AudioSource? AtmosphereAudio;

    private static readonly EngineLocal<bool> s_DirectoryUnlocked = new(false);

    /// <summary>The directory may be opened from the game.</summary>
    public static bool DirectoryUnlocked
    {
        get => s_DirectoryUnlocked.Value;
        set => s_DirectoryUnlocked.Value = value;
    }

    /// <summary>
    /// Set by the input event and read in the next Update, where it opens the pause menu like a
    /// press of the button.
    /// </summary>
    private bool _ControllerDisconnected;
    private bool _SkipUnlocked;
    private bool _TutorialSeen;
    private Story _Story = null!;
    private StoryChoice? _SelectedChoice;
    private bool _CanShowChoices;
    private bool _ChoiceExecuted;
    /// <summary>
    /// Window times in seconds of the film. A start of 0 lets VideoFirstFrame work them out;
    /// double.MaxValue stands for no window.
    /// </summary>
    private double _ChoiceStartTime;
    private double _ChoiceEndTime;
    private double _ChoiceDuration;
    /// <summary>
    /// Off from a skip's seek until it completes, so that UpdateStory does not run the event timer
    /// on a time in between.
    /// </summary>
    private bool _CanFireEvents;
    private bool _StoryFinished;
    private bool _VideoCanSkip;
    private bool _PlayerCanSkip;
    /// <summary>
    /// Lets PassWindowEnd run once for a film: set there and cleared when the next film enters
    /// Opening.
    /// </summary>
    private bool _ReachedEnd;
    private bool _Autoplay = true;
    private bool _PauseChoices;
    private bool _PauseWaiting;
    private bool _HeldForPick;
    private bool _ButtonsActive;
    private readonly List<ChoiceData> _Choices = new();
    private TaskHandle? _ChoiceTimerTask;
    private ChoicePanel? _ActivePanel;
    private ChoicePanel? _NextPanel;
    private StoryParams? _NextPanelParams;
    private TaskHandle? _VideoWaitTask;
    private SubtitleSource _Subtitles = null!;
    /// <summary>
    /// True while a pause owes the film a Resume.
    /// </summary>
    private bool _VideoWasPlaying;
    private FadeGroup? _LayoutParentGroup;
    private FadeGroup? _MobileUIGroup;
    private bool _PressedSkipButton;
    private bool _PressedPauseButton;
    private StoryNode? _CurrentNode;
    private StoryNode? _ShowingNode;
    private bool _SkipAllowedShown;
    private bool _GameOver;

    /// <summary>The story played (for tools and tests).</summary>
    public Story Story => _Story;

    /// <summary>
    /// The node the story rests on. It can be ahead of ShowingNode, which catches up at the film's
    /// first frame.
    /// </summary>
    public StoryNode? CurrentNode => _CurrentNode;

    /// <summary>The node whose film is on screen (its first frame has been shown).</summary>
    public StoryNode? ShowingNode => _ShowingNode;

    /// <summary>Raised each time the story comes to rest on a node (after it was saved).</summary>
    public event Action<StoryNode>? OnNodeReached;
    public ChoicePanel? ActivePanel => _ActivePanel;
    public bool ButtonsActive => _ButtonsActive;
    public bool ChoiceExecuted => _ChoiceExecuted;
    public bool StoryFinished => _StoryFinished;
    public bool PauseWaiting => _PauseWaiting;

    /// <summary>The film stands at the window's end until the player picks (streamer mode).</summary>
    public bool HeldForPick => _HeldForPick;
    /// <summary>
    /// As UpdateStory last worked it out; it keeps its value during a pause or while no film has a
    /// length.
    /// </summary>
    public bool SkipAllowed => _SkipAllowedShown;
    public double ChoiceStartTime => _ChoiceStartTime;
    public double ChoiceEndTime => _ChoiceEndTime;
    /// <summary>
    /// The live list, not a copy: its content changes with the node.
    /// </summary>
    public IReadOnlyList<ChoiceData> Choices => _Choices;
    public SubtitleSource Subtitles => _Subtitles;
    public bool IsGameOver => _GameOver;

    protected override void Awake()
    {
        FlashWarning.GamePlayed = true;
        // Without a document the story is an empty one, so the code after this need not test
        // _Story for null.
        _Story = new Story(Document ?? new Document());
        Attach(_Story);

        if (VideoRenderer is not null) VideoRenderer.Color = Color.Black;
        if (Video is not null)
        {
            Video.OnFirstFrame += VideoFirstFrame;
            Video.OnFinish += VideoFinished;
            Video.OnSeekComplete += VideoSeekComplete;
            Video.OnError += VideoError;
        }

        _Subtitles = new SubtitleSource();
        _Subtitles.OnSubtitle += OnSubtitleChanged;

        // The panels are set up before FirstFrame, whose OptionsChanged call already passes
        // settings to them.
        foreach (var panel in AllPanels()) panel.Initialize();
        PrepareDebugInterface();
        PrepareEventPanels();

        if (ComputerEffect is not null) ComputerEffect.Enabled = false;
        if (MobileUIParent is not null)
        {
            _MobileUIGroup = MobileUIParent.GetComponent<FadeGroup>();
            // Hidden to match _SkipAllowedShown, which starts false: UpdateStory touches the
            // button only when that value changes.
            SkipButton?.SetActive(false);
        }
        PrepareStreamingInstallPanel();

        _LayoutParentGroup = LayoutParent?.SceneObject.GetComponent<FadeGroup>();
        var hud = HUD.Instance;
        if (hud is not null)
        {
            hud.OnPause += OnPause;
            hud.OnUnpause += OnUnpause;
        }
        if (SaveManager.Instance is { } saves) saves.OptionsDataChanged += OptionsChanged;
        LocalizationSystem.OnLanguageChanged += LanguageChanged;
        InputSystem.Init();
        InputSystem.ControllerDisconnected += ControllerDisconnected;
    }

    /// <summary>
    /// Takes back the handlers on the HUD, the save manager and the static events, which can
    /// outlive this component and would go on calling it.
    /// </summary>
    protected override void OnDestroy()
    {
        StopAllTasks();
        // HoldSpeechForDialogue no longer runs after this, so a flag left up would keep the
        // notices waiting.
        if (GameEngine.CurrentOrNull?.Speech is { } speech) speech.DialogueUnderway = false;
        if (HUD.ExistingInstance is { } hud)
        {
            hud.OnPause -= OnPause;
            hud.OnUnpause -= OnUnpause;
        }
        if (SaveManager.InstanceExists) SaveManager.Instance!.OptionsDataChanged -= OptionsChanged;
        LocalizationSystem.OnLanguageChanged -= LanguageChanged;
        InputSystem.ControllerDisconnected -= ControllerDisconnected;
    }

    /// <summary>
    /// The default panel comes first and unset references are left out. A panel that is also listed
    /// in OtherPanels comes twice.
    /// </summary>
    private IEnumerable<ChoicePanel> AllPanels()
    {
        if (DefaultPanel is not null) yield return DefaultPanel;
        if (DebugPanel is not null) yield return DebugPanel;
        foreach (var p in OtherPanels) yield return p;
    }

    protected override void Start() => StartTask(FirstFrame());

    /// <summary>
    /// The order matters: options and story data can be read only once the saves are loaded, and
    /// the options are applied before the story puts a panel or film on screen.
    /// </summary>
    private IEnumerator FirstFrame()
    {
        yield return GameLaunch.EnsureSavesLoaded();
        yield return StartGameServices();
        var saves = SaveManager.Instance;
        OptionsChanged(saves?.Options);
        HUD.Instance?.Fade(Color.Black, FadeCurve.Linear(1, 0, 1));
        var data = saves?.StoryData;
        _SkipUnlocked = data?.SkipUnlocked ?? false;
        _TutorialSeen = data?.TutorialSeen ?? false;
        // Comes last because a save made when the story rests on a node includes the two flags
        // above, and would otherwise store them as false. Without story data the state passed is
        // null.
        _Story.SetState(data?.State);
    }

    /// <summary>
    /// A time scale of 0 rests the story, the subtitles and the pause input, while script reloading
    /// and the speech hold go on.
    /// </summary>
    protected override void Update()
    {
        if (Time.TimeScale != 0)
        {
            if (GameInput.PausePressed() || _PressedPauseButton || _ControllerDisconnected)
            {
                HUD.Instance?.PauseGame(PAUSE_PANEL);
                HideTutorial();
            }
            UpdateNotificationShortcut();
            UpdateStory();
            if (Video is { IsPlaying: true } && Video.CurrentTime > 0) _Subtitles.UpdateSubtitles(Video.CurrentTime);
            FollowCreditsRoll();
            UpdateDebug();
        }
        UpdateReload();
        HoldSpeechForDialogue();
        // Cleared in a pause as well, so that a press made there does not open the pause menu
        // again on return.
        _PressedPauseButton = false;
        _PressedNotificationButton = false;
        _ControllerDisconnected = false;
    }

    private void UpdateStory()
    {
        // Stands before the return below, since a film that cannot be played may have no length
        // either.
        MoveOnPastUnplayableFilm();
        // Skips pressed while there is no film are dropped, so that they do not strike the next
        // one.
        if (Video is null || Video.Duration <= 0)
        {
            _PressedSkipButton = false;
            _SkipCreditsPressed = false;
            return;
        }
        var time = Video.CurrentTime;
        if (Video.IsPlaying)
        {
            // In a 60 second film a window end of 50 stays 50, and no window gives 59. A film
            // shorter than the transition gives 0 instead of a negative time.
            var end = Math.Min(_ChoiceEndTime, Math.Max(Video.Duration - TRANSITION_DURATION, 0));
            if (!Video.IsLooping && !_ReachedEnd && time > end) PassWindowEnd();
            if (_CanShowChoices && time > _ChoiceStartTime) ShowChoiceButtons();
        }

        var skipRequested = _SkipCreditsPressed || GameInput.SkipPressed() || _PressedSkipButton;
        // _VideoCanSkip is off during a seek, so a second press cannot act before the first has
        // landed. Debug mode stands in for the player's unlocked skip but not for the other
        // conditions.
        var skipAllowed = _VideoCanSkip && !Video.IsLooping && (_PlayerCanSkip || HUD.DebugMode)
                          && !(_ActivePanel is { PreventSkip: true });
        if (skipAllowed != _SkipAllowedShown)
        {
            _SkipAllowedShown = skipAllowed;
            SkipButton?.SetActive(skipAllowed);
        }
        if (skipAllowed && skipRequested)
        {
            // While the panel still fades in the window is as good as due: a skip then goes to it too, instead of
            // taking the default before the choices were ever offered.
            var windowAhead = _CanShowChoices || _Phase == ChoiceWindowPhase.Opening && _Choices.Count > 0 && _ActivePanel is not { RequiresInput: true };
            // With a window start of 49, a skip at 20 seeks to 49, one at 48.5 does nothing as the
            // choices are about to open, and one from 49 on executes the choice. With no window
            // ahead it executes at once.
            if (windowAhead && time < _ChoiceStartTime)
            {
                if (time < _ChoiceStartTime - TRANSITION_DURATION)
                {
                    // Both stay off until VideoSeekComplete, which also keeps the event timer
                    // below from running in this frame.
                    _VideoCanSkip = false;
                    _CanFireEvents = false;
                    Video.SeekTo(_ChoiceStartTime);
                }
            }
            else
            {
                ExecuteChoice(true);
                // Entering Executed does not clear _HeldForPick, so it is cleared here.
                ReleaseHold();
                // After a skip the game ends now instead of at the film's end, where VideoFinished
                // would do it.
                if (_StoryFinished) GameOver();
            }
            HideEventPrompts();
        }
        _PressedSkipButton = false;
        _SkipCreditsPressed = false;
        if (_CanFireEvents) _Story.UpdateEventTimer(Video.CurrentTime, false);
    }

    /// <summary>The story progress to save: the story's state and the two flags.</summary>
    public StoryData GetCurrentSaveData() => new()
    {
        State = _Story.GetState(),
        SkipUnlocked = _SkipUnlocked,
        TutorialSeen = _TutorialSeen,
    };

    public void ToggleComputerEffect(bool enable)
    {
        if (ComputerEffect is not null) ComputerEffect.Enabled = enable;
    }

    /// <summary>
    /// Only notes the press; UpdateStory puts it through the same test as the skip key.
    /// </summary>
    public void SkipButtonPressed() => _PressedSkipButton = true;

    public void PauseButtonPressed() => _PressedPauseButton = true;

    /// <summary>
    /// Unlike Math.Clamp it does not throw when min is above max: 5 between 10 and 0 gives 10. NaN
    /// comes back unchanged.
    /// </summary>
    public static double ClampDouble(double value, double min, double max) => value < min ? min : value > max ? max : value;

    /// <summary>
    /// The device is not looked at: whichever controller is lost, the game pauses.
    /// </summary>
    private void ControllerDisconnected(InputDevice? device) => _ControllerDisconnected = true;

    /// <summary>
    /// The invariant culture keeps numbers in the log the same whatever the system's language, such
    /// as 1.5 and not 1,5.
    /// </summary>
    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
