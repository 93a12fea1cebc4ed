/*
 * Drives the achievements screen in a running game by keyboard, mouse and touch, and checks its
 * rows, its count, its saved unlocks and its layout in several languages. Tests reach the screen
 * through OpenScreenFromMainMenu, which loads the frontend scene and walks the main menu as a
 * player would. Input takes effect as the host is stepped, so the helpers step between a press and
 * its release. The game writes to a temporary folder that belongs to one test instance, which lets
 * a second game started on the same folder find the unlocks of the first.
 */
using System.Numerics;
using Halcyra.Achievements;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Game.Tests.Achievements;

/// <summary>The desktop add-on's achievements: the screen of the overlay menu, unlocks kept across a restart, the toast.</summary>
public sealed class AchievementsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random suffix gives every
    /// case its own save folder and no unlocks leak between them.
    /// </summary>
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "halcyra-ach-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// Not readonly, because the restart test disposes the first game and puts a second one here.
    /// </summary>
    private GameHost m_Game;

    public AchievementsScreenTests() => m_Game = Start();

    /// <summary>
    /// Built from the same root at each call, so a restarted game reads what the previous one
    /// saved.
    /// </summary>
    private AppFolders Folders => AppFolders.ForTemporaryUser(m_Root);

    private GameHost Start() => new(Folders, new CoreAddonDesktop());

    /// <summary>
    /// The game is shut down before its folder is deleted, so that it is no longer working with
    /// files there.
    /// </summary>
    public void Dispose()
    {
        m_Game.Dispose();
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
    }

    private static PanelManager Menu => HUD.Instance!.Menu!;

    /// <summary>
    /// Null when there is no event system or nothing is selected.
    /// </summary>
    private static string? Selected() => EventSystem.Current?.CurrentSelectedObject?.Name;

    /// <summary>
    /// The key is held for one step so the game sees it go down, and two more frames after the
    /// release let the selection or panel change take effect.
    /// </summary>
    private void Tap(Key key)
    {
        m_Game.Engine.Input.KeyDown(key);
        m_Game.Host.Step();
        m_Game.Engine.Input.KeyUp(key);
        m_Game.Host.StepFrames(2);
    }

    /// <summary>
    /// Waits for a selected control as well as an interactable panel, since keyboard navigation has
    /// to start from somewhere. On a timeout the game's messages become the failure text.
    /// </summary>
    private void OpenFrontend()
    {
        m_Game.Engine.Scenes.LoadScene(SceneManager.FRONTEND_SCENE);
        Assert.True(m_Game.Host.StepUntil(() => Menu.CurrentPanel is MainMenuPanel { IsInteractable: true } && Selected() is not null, 900),
            string.Join("\n", m_Game.Messages));
    }

    /// <summary>
    /// Finds the entry by its control name, not by a fixed number of key presses, so the main menu
    /// may gain or lose controls above it. The cast holds because the wait has just matched that
    /// panel type.
    /// </summary>
    private AchievementsPanel OpenScreenFromMainMenu()
    {
        OpenFrontend();
        while (Selected() != MainMenuPanel.ACHIEVEMENTS_CONTROL) Tap(Key.Down);
        Tap(Key.Enter);
        Assert.True(m_Game.Host.StepUntil(() => Menu.CurrentPanel is AchievementsPanel { IsInteractable: true }, 120), string.Join("\n", m_Game.Errors));
        return (AchievementsPanel)Menu.CurrentPanel!;
    }

    /// <summary>
    /// Throws if the id has no row or more than one.
    /// </summary>
    private static AchievementRow Row(AchievementsPanel panel, string id) => panel.Rows.Single(r => r.AchievementId == id);

    /// <summary>
    /// The save is not expected to be on disk right after an unlock, so the file is polled for up
    /// to 600 steps. Existence is tested first because reading a missing file throws.
    /// </summary>
    private bool WaitForFile(string text)
    {
        var file = Path.Combine(m_Game.Engine.Folders.PersistentDataPath, "AchievementData.txt");
        return m_Game.Host.StepUntil(() => File.Exists(file) && File.ReadAllText(file).Contains(text, StringComparison.Ordinal), 600);
    }

    [Fact]
    public void The_screen_lists_every_entry_counts_unlocks_keeps_hidden_ones_hidden_and_goes_back_on_cancel()
    {
        var panel = OpenScreenFromMainMenu();
        Assert.Equal(26, panel.Rows.Count());
        Assert.Equal(0, panel.UnlockedCount);
        Assert.Equal("0 of 26", panel.CountText!.Text);
        Assert.Equal("First Crossing", Selected());

        var system = AchievementSystem.Instance!;
        // Two unlocks while the screen is open: the count and the rows must follow without a call
        // to Refresh.
        system.UnlockAchievement("Loose Ends");
        system.UnlockAchievement("The Second Signal");
        m_Game.Host.Step();
        Assert.Equal("2 of 26", panel.CountText.Text);
        var open = Row(panel, "Loose Ends");
        Assert.True(open.Unlocked);
        Assert.Equal(("Achievement_04_Name", AchievementRow.STATE_UNLOCKED), (open.NameText!.LocalizationId, open.StateText!.LocalizationId));
        Assert.Same(system.GetAchievement("Loose Ends")!.Icon, open.Icon!.Sprite);
        var locked = Row(panel, "Static");
        Assert.False(locked.Unlocked);
        Assert.Same(system.GetAchievement("Static")!.LockedIcon, locked.Icon!.Sprite);
        Assert.True(locked.NameText!.Label.Color.A < 1);
        Assert.Equal("Achievement_26_Name", Row(panel, "The Second Signal").NameText!.LocalizationId);

        // A hidden entry keeps its text to itself until it is unlocked.
        var hidden = system.Achievements.Where(a => a.Hidden).Select(a => a.Id).ToList();
        Assert.NotEmpty(hidden);
        // Passes if no entry flagged as hidden still shows the placeholder name at this point,
        // after the two unlocks above.
        Assert.DoesNotContain(hidden, id => Row(panel, id).NameText!.LocalizationId == AchievementRow.HIDDEN_NAME);
        var stillHidden = m_Game.Engine.Resources.Load<AchievementDatabase>(AchievementDatabase.RESOURCE_NAME)!;
        // Flags a locked entry as hidden in the loaded database. The row takes the change when
        // Refresh runs, and the same row object is checked afterwards, so Refresh must update rows
        // in place.
        stillHidden.Achievements.Single(a => a.Id == "Static").m_Hidden = true;
        panel.Refresh();
        Assert.Equal((AchievementRow.HIDDEN_NAME, AchievementRow.HIDDEN_DESC), (locked.NameText.LocalizationId, locked.DescriptionText!.LocalizationId));
        Assert.True(locked.ShowsHiddenText);

        // Keyboard: down moves through the rows and scrolls the list; there is no wrap from the last row.
        var content = panel.GetComponent<ScrollView>()!.Content!;
        var before = content.AnchoredPosition.Y;
        // The first of 26 rows is selected, so 25 presses reach the last one.
        for (var i = 0; i < 25; i++) Tap(Key.Down);
        m_Game.Host.StepSeconds(0.5);
        Assert.Equal("The Second Signal", Selected());
        // The content's Y falls as the list scrolls down, so a lower value means later rows came
        // into view.
        Assert.True(content.AnchoredPosition.Y < before - 1000, content.AnchoredPosition.Y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Tap(Key.Down);
        Assert.Equal("The Second Signal", Selected());

        Tap(Key.Escape);
        Assert.True(m_Game.Host.StepUntil(() => Menu.CurrentPanel is MainMenuPanel { IsInteractable: true }, 120));
        // Going back must restore the selection to the control that opened the screen, not to the
        // top of the menu.
        Assert.Equal(MainMenuPanel.ACHIEVEMENTS_CONTROL, Selected());
        Assert.Empty(m_Game.Errors);
    }

    [Fact]
    public void The_desktop_platform_shows_the_presence_in_the_window_title_in_the_current_language()
    {
        OpenFrontend();
        // The title starts as the bare game name and gains the presence some frames later, hence
        // the wait.
        Assert.True(m_Game.Host.StepUntil(() => m_Game.Engine.Display.Title != "Halcyra", 120));
        Assert.Equal("Halcyra" + PlatformDesktop.SEPARATOR + "In the main menu", m_Game.Engine.Display.Title);
        // No step follows the language change, so the title has to be rewritten during the
        // assignment itself.
        LocalizationSystem.Instance!.CurrentLanguage = LanguageId.French;
        Assert.StartsWith("Halcyra" + PlatformDesktop.SEPARATOR, m_Game.Engine.Display.Title, StringComparison.Ordinal);
        Assert.NotEqual("Halcyra" + PlatformDesktop.SEPARATOR + "In the main menu", m_Game.Engine.Display.Title);
    }

    [Fact]
    public void Unlocks_survive_a_restart_of_the_game()
    {
        OpenFrontend();
        var system = AchievementSystem.Instance!;
        system.UnlockAchievement("Chart Reader");
        system.UnlockAchievement("Codebreaker");
        // Codebreaker was unlocked last, so waiting for its name keeps the game from being
        // disposed before that unlock is written.
        Assert.True(WaitForFile("Codebreaker"));
        m_Game.Dispose();

        m_Game = Start();
        var panel = OpenScreenFromMainMenu();
        Assert.Equal("2 of 26", panel.CountText!.Text);
        Assert.True(AchievementSystem.Instance!.IsAchievementUnlocked("Chart Reader"));
        Assert.True(Row(panel, "Codebreaker").Unlocked);
        Assert.False(Row(panel, "Static").Unlocked);
    }

    [Fact]
    public void The_mouse_selects_a_row_the_wheel_scrolls_and_the_back_button_leaves()
    {
        var panel = OpenScreenFromMainMenu();
        // Gives the list time to settle, so the positions read below are still right when the
        // pointer gets there.
        m_Game.Host.StepSeconds(0.3);
        var input = m_Game.Engine.Input;
        Vector2 Centre(RectTransform rect) => new(rect.WorldRect.X + rect.WorldRect.Width / 2, rect.WorldRect.Y + rect.WorldRect.Height / 2);

        var third = Row(panel, "The Keeper's Letter");
        var at = Centre(third.RectTransform);
        // Move, press and release fall in separate steps, so the interface sees the pointer arrive
        // before the button goes down and sees it held before it goes up.
        input.MouseMove(at.X, at.Y);
        m_Game.Host.Step();
        input.MouseButtonChange(MouseButton.Left, true);
        m_Game.Host.Step();
        input.MouseButtonChange(MouseButton.Left, false);
        m_Game.Host.StepFrames(2);
        Assert.Equal("The Keeper's Letter", Selected());

        var content = panel.GetComponent<ScrollView>()!.Content!;
        var before = content.AnchoredPosition.Y;
        input.MouseWheel(0, -5);
        m_Game.Host.StepFrames(2);
        Assert.True(content.AnchoredPosition.Y < before, "the wheel did not scroll the list");

        var back = Menu.CancelButton!;
        Assert.True(back.SceneObject.ActiveInHierarchy);
        var backAt = Centre(back.GetComponent<RectTransform>()!);
        input.MouseMove(backAt.X, backAt.Y);
        m_Game.Host.Step();
        input.MouseButtonChange(MouseButton.Left, true);
        m_Game.Host.Step();
        input.MouseButtonChange(MouseButton.Left, false);
        Assert.True(m_Game.Host.StepUntil(() => Menu.CurrentPanel is MainMenuPanel { IsInteractable: true }, 120));
    }

    [Fact]
    public void A_finger_drags_the_list_and_a_tap_selects_a_row()
    {
        // Selects the phone layout before the screen is opened.
        OverlayLayout.PreferDefaultLayout = false;
        var panel = OpenScreenFromMainMenu();
        m_Game.Host.StepSeconds(0.3);
        var input = m_Game.Engine.Input;
        var content = panel.GetComponent<ScrollView>()!.Content!;
        var row = Row(panel, "Ferryman's Trust").RectTransform.WorldRect;
        var x = row.X + row.Width / 2;
        var y = row.Y + row.Height / 2;
        var before = content.AnchoredPosition.Y;
        input.Touch(1, TouchPhase.Began, x, y);
        m_Game.Host.Step();
        // Ten moves of 30 take the finger 300 units. The check below asks for just over 100 of
        // scrolling, so the list need not follow the finger exactly.
        for (var i = 1; i <= 10; i++)
        {
            input.Touch(1, TouchPhase.Moved, x, y - i * 30);
            m_Game.Host.Step();
        }
        input.Touch(1, TouchPhase.Ended, x, y - 300);
        m_Game.Host.StepFrames(2);
        Assert.True(content.AnchoredPosition.Y < before - 100, "the drag did not scroll the list");

        var target = Row(panel, "Voice in the Static");
        // Read after the drag, because scrolling has moved the rows. The tap uses another finger
        // id and does not move, which sets it apart from a drag.
        var at = target.RectTransform.WorldRect;
        input.Touch(2, TouchPhase.Began, at.X + at.Width / 2, at.Y + at.Height / 2);
        m_Game.Host.Step();
        input.Touch(2, TouchPhase.Ended, at.X + at.Width / 2, at.Y + at.Height / 2);
        m_Game.Host.StepFrames(2);
        Assert.Equal("Voice in the Static", Selected());
    }

    [Fact]
    public void In_arabic_the_rows_mirror_icon_first_from_the_right()
    {
        var panel = OpenScreenFromMainMenu();
        var row = Row(panel, "First Crossing");
        var rowRect = row.RectTransform.WorldRect;
        // The icon starts in the left half of the row and must end up in the right half. The row's
        // rectangle is measured once, before the language changes.
        Assert.True(row.Icon!.RectTransform.WorldRect.X < rowRect.X + rowRect.Width / 2);
        LocalizationSystem.Instance!.CurrentLanguage = LanguageId.Arabic;
        m_Game.Host.StepFrames(2);
        Assert.True(row.Icon.RectTransform.WorldRect.X > rowRect.X + rowRect.Width / 2);
        Assert.Equal(TextAlignment.Right, row.NameText!.Label.Style.Alignment);
        // The total keeps its Latin digits in Arabic, while the English "of" must be gone. The
        // message of the direction check lists the text's code points in hex, which makes
        // invisible direction marks readable.
        Assert.Contains("26", panel.CountText!.Text, StringComparison.Ordinal);
        Assert.True(panel.CountText.Label.Style.RightToLeft, "dir " + panel.CountText.Label.Style.Direction + " text " + string.Join(",", panel.CountText.Text.Select(c => ((int)c).ToString("X4"))));
        Assert.DoesNotContain("of", panel.CountText.Text, StringComparison.Ordinal);
    }

    public static TheoryData<string, bool> LanguagesAndLayouts => new()
    {
        { "en", false }, { "fr", false }, { "de", false }, { "ar", false }, { "ja", false },
        { "en", true }, { "fr", true }, { "de", true }, { "ar", true }, { "ja", true },
    };

    [Theory]
    [MemberData(nameof(LanguagesAndLayouts))]
    public void Every_text_of_the_screen_fits_its_rectangle(string language, bool phone)
    {
        OverlayLayout.PreferDefaultLayout = !phone;
        var panel = OpenScreenFromMainMenu();
        LocalizationSystem.Instance!.CurrentLanguage = language;
        var system = AchievementSystem.Instance!;
        var database = m_Game.Engine.Resources.Load<AchievementDatabase>(AchievementDatabase.RESOURCE_NAME)!;
        var overflow = new List<string>();
        // Wrapped text is measured at the width of its box, so excess shows up as height; other
        // text is measured without a limit and must fit on its lines as they are. Half a unit is
        // allowed for rounding: in a box 300 wide, 300.4 passes and 300.6 is reported.
        void Check(string what, Label label, bool wrap)
        {
            var box = label.RectTransform.Size;
            var size = label.Measure(wrap ? box.X : float.PositiveInfinity);
            if (size.X > box.X + 0.5f || size.Y > box.Y + 0.5f) overflow.Add($"{what}: {size.X:0}x{size.Y:0} in {box.X:0}x{box.Y:0} '{label.Text}'");
        }
        // Locked with the hidden text, then unlocked with every entry's own.
        foreach (var hidden in new[] { true, false })
        {
            foreach (var entry in database.Achievements) entry.m_Hidden = hidden;
            if (!hidden) foreach (var entry in database.Achievements) system.UnlockAchievement(entry);
            panel.Refresh();
            m_Game.Host.StepFrames(2);
            foreach (var row in panel.Rows)
            {
                Check(row.AchievementId + " name", row.NameText!.Label, false);
                Check(row.AchievementId + " description", row.DescriptionText!.Label, true);
                Check(row.AchievementId + " state", row.StateText!.Label, false);
            }
            Check("count", panel.CountText!.Label, false);
            if (panel.TitleText is { } title) Check("title", title.Label, false);
        }
        // Misfits are collected and checked once, so a failure names all of them and not just the
        // first.
        Assert.Empty(overflow);
        Assert.Equal("26", panel.UnlockedCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
