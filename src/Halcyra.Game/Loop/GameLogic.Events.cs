using System.Collections;
using Halcyra.Achievements;
using Halcyra.Analytics;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Input;
using Halcyra.Localization;
using Halcyra.LOOM;
using Halcyra.UI;

namespace Halcyra.Game;

// Story events: achievements, analytics, found-item notifications with their shortcut into the directory, tutorials
// and skipping the credits; the services started at the first frame and the notes left at the end of the game.
public sealed partial class GameLogic
{
    public const string ACHIEVEMENT_EVENT = "Achievement";
    public const string ANALYTICS_EVENT = "Analytics";
    public const string NOTIFICATION_EVENT = "Notification";
    public const string TUTORIAL_SKIP_EVENT = "Tutorial_Skip";
    public const string SKIP_CREDITS_EVENT = "SkipCredits";
    public const string ACHIEVEMENT_NAME_PARAMETER = "achievementName";
    public const string GAME_OVER_EVENT = "GameOver";
    public const string PRESENCE_IN_GAME = "Presence_InGame";
    public const string READABLE_NOTIFICATION = "Readable";
    public const string OBJECT_NOTIFICATION = "Object";
    public const string DIRECTORY_ACTION = "Directory";
    public const string NOTIFICATION_TEXT_PREFIX = "Notification_";
    public const double NOTIFICATION_DURATION = 6;
    public const double TUTORIAL_DURATION = 5;
    public const float TUTORIAL_FADE = 0.2f;

    // Authored references.
    public Image? MobileTutorialIcon;
    public Sprite? MobileTutorialSpriteSkip;
    public SceneObject? NotificationPopup;
    public LocalizedRichText? NotificationText;
    public SceneObject? TutorialPanel;
    public LocalizedRichText? TutorialBodyText;
    public GlyphPrompt? TutorialSprite;
    [LocalizationId] public string TutorialSkipLocId = "Tutorial_Skip";
    public SceneObject? SkipCreditsPanel;
    public CreditsRoll? CreditsRoll;

    /// <summary>The achievement ids by event number: entry 0 is number 1.</summary>
    public List<string> AchievementTable = new();

    private string? _NotificationPanel;
    private string? _NotificationNodeId;
    private bool _PressedNotificationButton;
    private TaskHandle? _NotificationTask;
    private TaskHandle? _TutorialTask;
    private TaskHandle? _SkipCreditsTask;
    private CanvasGroup? _TutorialGroup;
    private CanvasGroup? _SkipCreditsGroup;
    private bool _SkipCreditsPressed;

    /// <summary>The kind of the found-item notification still pending ("Readable" or "Object"), or null.</summary>
    public string? PendingNotification => _NotificationPanel;

    /// <summary>The node at which the pending notification was raised.</summary>
    public string? PendingNotificationNodeId => _NotificationNodeId;

    public bool NotificationShown => NotificationPopup is { ActiveSelf: true };
    public bool TutorialShown => TutorialPanel is { ActiveSelf: true };

    /// <summary>Raised with the localisation id of each tutorial shown (for tools and tests).</summary>
    public event Action<string>? OnTutorialShown;

    /// <summary>Raised with the kind of each found-item notification shown (for tools and tests).</summary>
    public event Action<string?>? OnNotificationShown;

    private void PrepareEventPanels()
    {
        _TutorialGroup = TutorialPanel?.GetComponent<CanvasGroup>();
        _SkipCreditsGroup = SkipCreditsPanel?.GetComponent<CanvasGroup>();
        SkipCreditsPanel?.SetActive(false);
        CreditsRoll?.Stop();
        HideTutorial();
        HideNotification();
    }

    private void StoryEvent(StoryNodeEvent evt)
    {
        Debug.Log("StoryEvent - " + evt.Event);
        switch (evt.Event)
        {
            case ACHIEVEMENT_EVENT:
                UnlockAchievementEvent(evt.NumberValue);
                break;
            case ANALYTICS_EVENT:
                if (!string.IsNullOrEmpty(evt.StringValue)) SendAnalytics(evt.StringValue, null);
                break;
            case NOTIFICATION_EVENT:
                ShowNotification(evt.StringValue);
                break;
            case TUTORIAL_SKIP_EVENT:
                if (_SkipUnlocked && !evt.Skip) ShowTutorial(TutorialSkipLocId, GameInput.SKIP_ACTION, MobileTutorialSpriteSkip);
                break;
            case SKIP_CREDITS_EVENT:
                _PlayerCanSkip = true;
                ShowSkipCredits();
                break;
            default:
                if (_ActivePanel is not null && _ActivePanel.HandleStoryEvent(evt)) return;
                Debug.LogError("Unknown event: " + evt.Event);
                break;
        }
    }

    /// <summary>Shows an event prompt as its story event would (a notification of the kind, the skip tutorial, the
    /// skip-credits prompt, the notice of achievement number), without the rest the event does; for screen checks.</summary>
    internal const string UNPLAYABLE_NOTICE = "SceneUnplayable";

    internal void ShowEventPrompt(string name, string? kind = null, int number = 0)
    {
        switch (name)
        {
            case NOTIFICATION_EVENT: ShowNotification(kind); break;
            case TUTORIAL_SKIP_EVENT: ShowTutorial(TutorialSkipLocId, GameInput.SKIP_ACTION, MobileTutorialSpriteSkip); break;
            case SKIP_CREDITS_EVENT: ShowSkipCredits(); break;
            case ACHIEVEMENT_EVENT: UnlockAchievementEvent(number); break;
            case UNPLAYABLE_NOTICE: ShowFilmNotice(); break;
        }
    }

    /// <summary>The achievement id of an event number, or null outside the table.</summary>
    public string? AchievementForEvent(int number)
        => number >= 1 && number <= AchievementTable.Count ? AchievementTable[number - 1] : null;

    private void UnlockAchievementEvent(int number)
    {
        var id = AchievementForEvent(number);
        if (id is null) return;
        if (AchievementSystem.Instance is { } achievements) achievements.UnlockAchievement(id);
        SendAnalytics(ACHIEVEMENT_EVENT, new Dictionary<string, object?> { [ACHIEVEMENT_NAME_PARAMETER] = id });
    }

    private static void SendAnalytics(string name, Dictionary<string, object?>? parameters)
        => AnalyticsManager.Instance?.SendEvent(name, parameters, true);

    // Step 1 of the first frame: achievements, one frame, then the presence. A game scene started on its own (no
    // front end before it) also brings the analytics service up, which starts itself.
    private IEnumerator StartGameServices()
    {
        _ = AnalyticsManager.Instance;
        if (AchievementSystem.Instance is { } achievements) yield return achievements.Initialize();
        yield return null;
        PlatformManager.Instance?.SetPresence(PRESENCE_IN_GAME);
    }

    /// <summary>Click action of the notification pop-up's button.</summary>
    public void PressNotificationButton() => _PressedNotificationButton = true;

    /// <summary>Click action of the skip-credits button: the next frame skips the film.</summary>
    public void SkipCredits() => _SkipCreditsPressed = true;

    private void ShowNotification(string? kind)
    {
        _NotificationPanel = kind;
        _NotificationNodeId = _CurrentNode?.Id;
        if (NotificationText is not null)
            NotificationText.LocalizationId = kind is READABLE_NOTIFICATION or OBJECT_NOTIFICATION ? NOTIFICATION_TEXT_PREFIX + kind : NOTIFICATION_TEXT_PREFIX + "Found";
        this.RestartTask(ref _NotificationTask, NotificationTimer());
        if (NotificationText is not null) InterfaceVoice.QueueAfterDialogue(InterfaceVoice.LabelsOf(NotificationText.SceneObject));
        OnNotificationShown?.Invoke(kind);
    }

    private IEnumerator NotificationTimer()
    {
        NotificationPopup?.SetActive(true);
        yield return Wait.Seconds(NOTIFICATION_DURATION);
        NotificationPopup?.SetActive(false);
    }

    private void HideNotification()
    {
        this.SafeStopTask(ref _NotificationTask);
        _NotificationPanel = null;
        _NotificationNodeId = null;
        NotificationPopup?.SetActive(false);
    }

    // Each frame while game time runs, before the story's update: the directory button (or the pop-up's) opens the
    // page of what was found, in viewer mode on that node's item.
    private void UpdateNotificationShortcut()
    {
        var pressed = _PressedNotificationButton || WasPressed(DIRECTORY_ACTION);
        _PressedNotificationButton = false;
        if (!pressed || string.IsNullOrEmpty(_NotificationPanel) || string.IsNullOrEmpty(_NotificationNodeId)) return;
        string? page = null;
        if (_NotificationPanel == READABLE_NOTIFICATION)
        {
            ReadableMenuPanel.NodeId = _NotificationNodeId;
            page = DirectoryMenus.READABLE_PANEL;
        }
        else if (_NotificationPanel == OBJECT_NOTIFICATION)
        {
            InspectionMenuPanel.NodeId = _NotificationNodeId;
            page = DirectoryMenus.INSPECTION_PANEL;
        }
        if (page is null) return;
        HideNotification();
        HUD.Instance?.PauseGame(page);
    }

    private void ShowTutorial(string localizationId, string? action, Sprite? mobileSprite)
    {
        if (TutorialBodyText is not null) TutorialBodyText.LocalizationId = localizationId;
        if (TutorialSprite is not null && !string.IsNullOrEmpty(action)) TutorialSprite.ActionName = action;
        if (MobileTutorialIcon is not null && mobileSprite is not null) MobileTutorialIcon.Sprite = mobileSprite;
        this.RestartTask(ref _TutorialTask, TutorialTimer());
        OnTutorialShown?.Invoke(localizationId);
    }

    private IEnumerator TutorialTimer()
    {
        TutorialPanel?.SetActive(true);
        yield return _TutorialGroup.FadeIn(TUTORIAL_FADE);
        yield return Wait.Seconds(TUTORIAL_DURATION);
        yield return _TutorialGroup.FadeOut(TUTORIAL_FADE);
        TutorialPanel?.SetActive(false);
    }

    private void HideTutorial()
    {
        this.SafeStopTask(ref _TutorialTask);
        _TutorialGroup.HideInstant();
        TutorialPanel?.SetActive(false);
    }

    // The prompt says that the credits may be skipped now; its button skips them.
    // The credits prompt takes the tutorial's place at the bottom of the screen, so it ends the tutorial.
    private void ShowSkipCredits()
    {
        if (SkipCreditsPanel is null) return;
        HideTutorial();
        SkipCreditsPanel.SetActive(true);
        this.RestartTask(ref _SkipCreditsTask, _SkipCreditsGroup.FadeIn(TUTORIAL_FADE));
        // The credits film is their backdrop: the roll ends a moment before the film fades out.
        if (Video is { } video) CreditsRoll?.Begin(video.CurrentTime, video.Duration - CREDITS_ROLL_TAIL);
    }

    public const double CREDITS_ROLL_TAIL = 1.5;

    private void FollowCreditsRoll()
    {
        if (CreditsRoll is { Rolling: true } roll && Video is { } video) roll.Follow(video.CurrentTime);
    }

    private void HideSkipCredits()
    {
        this.SafeStopTask(ref _SkipCreditsTask);
        SkipCreditsPanel?.SetActive(false);
        CreditsRoll?.Stop();
    }

    // Every skip clears what belongs to the scene being left.
    private void HideEventPrompts()
    {
        HideNotification();
        HideTutorial();
        HideSkipCredits();
    }

    internal static bool WasPressed(string action)
        => InputSystem.InstanceExists && InputSystem.Instance!.WasPressedThisFrame(action);
}
