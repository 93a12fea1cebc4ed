using System.Globalization;
using Halcyra.Achievements;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.Logging;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The game's achievements screen in the overlay menu: every catalogue entry with its state and a count of
/// those unlocked; Cancel goes back to the menu it came from.</summary>
public sealed class AchievementsPanel : BasePanel
{
    public const string NAME = "Achievements";
    public const string COUNT_KEY = "Achievements_Count";

    public LocalizedRichText? TitleText;
    public LocalizedRichText? CountText;

    private bool _Subscribed;
    private AchievementSystem? _System;

    /// <summary>The rows in catalogue order.</summary>
    public IEnumerable<AchievementRow> Rows => m_ControlList.OfType<AchievementRow>();

    /// <summary>How many entries are unlocked, as last shown.</summary>
    public int UnlockedCount { get; private set; }

    /// <summary>Opens the screen on the overlay menu: in place of the current menu page, or over the paused game.</summary>
    public static void Open()
    {
        var hud = HUD.Instance;
        if (hud?.Menu is not { } menu)
        {
            StaticLogger.LogError("The achievements screen needs the overlay menu");
            return;
        }
        if (menu.SceneObject.ActiveInHierarchy) menu.ShowPanel(NAME);
        else if (SceneManager.Instance?.CurrentScene == GameScene.NAME) hud.PauseGame(NAME);
        else hud.StartTask(hud.ShowMainMenu(NAME));
    }

    public override void Activate()
    {
        Refresh();
        if (!_Subscribed)
        {
            LocalizationSystem.OnLanguageChanged += LanguageChanged;
            _System = AchievementSystem.Instance;
            if (_System is not null) _System.AchievementUnlocked += Unlocked;
            _Subscribed = true;
        }
        base.Activate();
        if (Manager is MobilePanelManager mobile) mobile.SetHeadingText("Achievements_Title");
        HUD.Instance?.TriggerHeroAnimation("Settings");
    }

    public override void Deactivate()
    {
        Unsubscribe();
        base.Deactivate();
    }

    protected override void OnDestroy() => Unsubscribe();

    public override void OnSubmit(BaseEventData? eventData) { }

    public override void OnCancel(BaseEventData? eventData)
    {
        base.OnCancel(eventData);
        OptionsEffects.ShowMenu(Manager);
    }

    /// <summary>Shows every row's state as the achievement system knows it now.</summary>
    public void Refresh()
    {
        var system = AchievementSystem.Instance;
        var rightToLeft = IsRightToLeft();
        var unlocked = 0;
        foreach (var row in Rows)
        {
            if (system is null || !system.TryGetAchievement(row.AchievementId, out var entry))
            {
                row.SceneObject.SetActive(false);
                continue;
            }
            row.SceneObject.SetActive(true);
            // Before initialisation every entry counts as locked; asking would only log the refusal.
            var isUnlocked = system.Initialized && system.IsAchievementUnlocked(entry);
            if (isUnlocked) unlocked++;
            row.Show(entry, isUnlocked, rightToLeft);
        }
        UnlockedCount = unlocked;
        ShowCount();
    }

    private void ShowCount()
    {
        if (CountText is null) return;
        var total = Rows.Count(r => r.SceneObject.ActiveSelf);
        var format = LocalizationSystem.Instance?.GetText(COUNT_KEY, this) ?? "{0} / {1}";
        string text;
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, format, UnlockedCount, total);
        }
        catch (FormatException)
        {
            this.LogError("Invalid count text: " + format);
            text = UnlockedCount + " / " + total;
        }
        CountText.LocalizationId = null;
        CountText.Text = text;
    }

    private void Unlocked(AchievementDatabaseEntry entry) => Refresh();

    private static bool IsRightToLeft() => LocalizationSystem.Instance?.CurrentLanguage == LanguageId.Arabic;

    private void LanguageChanged(string languageId)
    {
        var rightToLeft = IsRightToLeft();
        foreach (var row in Rows) row.Arrange(rightToLeft);
        ShowCount();
    }

    private void Unsubscribe()
    {
        if (!_Subscribed) return;
        LocalizationSystem.OnLanguageChanged -= LanguageChanged;
        if (_System is { IsDestroyed: false }) _System.AchievementUnlocked -= Unlocked;
        _System = null;
        _Subscribed = false;
    }
}
