/*
 * Works through the options pages and the pause menu the way a player does, with keys and
 * controls. OpenOptions() picks the layout, loads the front end, puts options in place if given
 * and opens the page; Shown() is the wait that follows each change of page. The central rule under
 * test is that changes act at once on sound, language and brightness, while the saved record
 * changes only when the page is left. For this the tests compare live static state with
 * SaveManager's Options before and after leaving.
 */
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Game.Tests.Frontend;

public sealed class OptionsMenuTests : IDisposable
{
    private readonly GameHost m_Game = new();

    public void Dispose() => m_Game.Dispose();

    private static PanelManager Menu => HUD.Instance!.Menu!;
    private static string? Selected() => EventSystem.Current?.CurrentSelectedObject?.Name;

    /// <summary>
    /// A press and its release, with two frames after it so that the next tap counts as a new
    /// press.
    /// </summary>
    private void Tap(Key key)
    {
        m_Game.Engine.Input.KeyDown(key);
        m_Game.Host.Step();
        m_Game.Engine.Input.KeyUp(key);
        m_Game.Host.StepFrames(2);
    }

    /// <summary>
    /// A page counts as shown only when it takes input, so keys sent afterwards are not lost in a
    /// fade.
    /// </summary>
    private bool Shown(string page) => m_Game.Host.StepUntil(() => Menu.CurrentPanel is { IsInteractable: true } p && p.SceneObject.Name == page, 300);

    /// <summary>The front end with the options page open, in the desktop layout or the phone one.</summary>
    private BasePanel OpenOptions(bool phone, OptionsData? saved = null)
    {
        // The layout is chosen when the overlay is built, so the preference has to be set before
        // HUD.Instance is used through Menu.
        OverlayLayout.PreferDefaultLayout = !phone;
        m_Game.Engine.Scenes.LoadScene(SceneManager.FRONTEND_SCENE);
        var saves = SaveManager.Instance!;
        Assert.True(m_Game.Host.StepUntil(() => saves.Options is not null, 600));
        // Replaced after loading and before the page opens, as the page fills its controls from
        // this record.
        if (saved is not null) saves.Options = saved;
        Assert.True(Shown(MainMenuPanel.NAME), string.Join("\n", m_Game.Messages));
        Menu.ShowPanel(OptionsPanel.NAME);
        Assert.True(Shown(OptionsPanel.NAME));
        return Menu.CurrentPanel!;
    }

    private static T Control<T>(BasePanel page, string name) where T : BaseControl => (T)page.ControlList.Single(c => c.SceneObject.Name == name);

    [Fact]
    public void The_volume_acts_while_it_moves_and_leaving_saves_every_control_with_analytics_passed_through()
    {
        var page = OpenOptions(false, new OptionsData { Language = "en", Analytics = false, SubtitleSize = SubtitleTextSize.Small });
        var saves = SaveManager.Instance!;
        // The control is hidden but still on the page, so the saved false has to survive leaving
        // although the player cannot see it.
        Assert.False(Control<ToggleControl>(page, "Analytics").SceneObject.ActiveSelf);
        Assert.Equal(0, Control<ToggleControl>(page, "SubtitleSize").Index);

        Assert.Equal("Volume", Selected());
        // Each press takes 10 off: two bring 100 down to 80, which the listener hears as 0.8.
        Tap(Key.Left);
        Tap(Key.Left);
        Assert.Equal(0.8f, AudioListener.Volume, 3);
        Assert.Equal(100, saves.Options!.Volume); // nothing saved yet

        // Escape leaves the page, and this is the moment at which the controls are written to the
        // record.
        Tap(Key.Escape);
        Assert.Equal(80, saves.Options.Volume, 3);
        Assert.False(saves.Options.Analytics);
        Assert.Equal(SubtitleTextSize.Small, saves.Options.SubtitleSize);
        Assert.True(Shown(MainMenuPanel.NAME));
        var file = Path.Combine(m_Game.Engine.Folders.PersistentDataPath, SaveManager.OPTIONS_FILENAME + ".txt");
        // File work runs on the save system's worker thread, hence a time bound.
        m_Game.Host.StepUntil(() => File.Exists(file) && File.ReadAllText(file).Contains("\"Volume\":80", StringComparison.Ordinal), TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void Subtitles_off_hides_the_style_toggles_and_down_skips_them()
    {
        var page = OpenOptions(false);
        // Two steps down from volume, where the page starts, reach the subtitles toggle.
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal("Subtitles", Selected());
        Tap(Key.Left);
        string[] style = ["SubtitleSize", "SubtitleBackground", "SubtitleForeground"];
        Assert.All(style, n => Assert.False(Control<ToggleControl>(page, n).SceneObject.ActiveSelf));
        // With the three style toggles hidden, the next entry down is brightness; once they are
        // back it is the subtitle size.
        Tap(Key.Down);
        Assert.Equal("Brightness", Selected());
        Tap(Key.Up);
        Tap(Key.Right);
        Assert.All(style, n => Assert.True(Control<ToggleControl>(page, n).SceneObject.ActiveSelf));
        Tap(Key.Down);
        Assert.Equal("SubtitleSize", Selected());
    }

    [Fact]
    public void Restore_resets_language_volume_and_brightness_at_once_and_only_leaving_saves_the_defaults()
    {
        // The values given all differ from the defaults, so each check after the restore proves a
        // real change.
        var page = OpenOptions(false, new OptionsData { Language = "de", Volume = 30, Brightness = 20, Analytics = false, StreamerMode = true });
        var saves = SaveManager.Instance!;
        Assert.Equal("de", LocalizationSystem.Instance!.CurrentLanguage);
        Tap(Key.R);
        // The default language is asked for, not written out, since it need not be the same on
        // each machine.
        Assert.Equal(LocalizationSystem.Instance.GetInitialLanguage(), LocalizationSystem.Instance.CurrentLanguage);
        Assert.Equal(1, AudioListener.Volume, 3);
        Assert.Equal(0, BrightnessAdjustment.Brightness, 3);
        Assert.Equal(30, saves.Options!.Volume); // restoring alone saves nothing
        Tap(Key.Escape);
        Assert.Equal(100, saves.Options.Volume);
        Assert.False(saves.Options.StreamerMode);
        // Restoring sets analytics back to true, unlike a plain visit to the page, which keeps a
        // saved false.
        Assert.True(saves.Options.Analytics);
        _ = page;
    }

    [Fact]
    public void On_the_phone_page_opening_the_subtitle_settings_saves_the_other_options_first()
    {
        var page = OpenOptions(true);
        var saves = SaveManager.Instance!;
        var changes = 0;
        // Counts saves from here on, after the page has opened, so that loading the options is not
        // counted.
        saves.OptionsDataChanged += _ => changes++;
        Control<SliderControl>(page, "Volume").FloatValue = 40;
        Assert.Equal(0.4f, AudioListener.Volume, 3);
        Control<ButtonControl>(page, OptionsPanelMobile.SUBTITLES_CONTROL).OnSubmit(null);
        Assert.Equal(40, saves.Options!.Volume, 3);
        // Opening the subtitle page saves exactly once. This is checked before any page is left,
        // as leaving may save again.
        Assert.Equal(1, changes);
        Assert.True(Shown(SubtitleOptionsPanel.NAME));
        // Escape goes back one page at a time: subtitle settings, options, main menu.
        Tap(Key.Escape);
        Assert.True(Shown(OptionsPanel.NAME));
        Tap(Key.Escape);
        Assert.True(Shown(MainMenuPanel.NAME));
    }

    [Fact]
    public void In_play_the_pause_menu_opens_on_its_first_entry_its_options_lead_back_to_it_and_pause_resumes()
    {
        var hud = HUD.Instance!;
        m_Game.Host.Step();
        // No scene is loaded here: the pause menu is opened straight on the overlay, as it would
        // be during play.
        hud.PauseGame(PauseMenuPanel.NAME);
        // Pause during the fade-in does nothing.
        m_Game.Engine.Input.KeyDown(Key.P);
        m_Game.Host.Step();
        m_Game.Engine.Input.KeyUp(Key.P);
        Assert.True(Shown(PauseMenuPanel.NAME));
        Assert.True(hud.IsPaused);
        Assert.Equal(PauseMenuPanel.RESUME_CONTROL, Selected());

        // The path goes from resume down to options and back, which leaves the selection away from
        // the first entry for the last check.
        Tap(Key.Down);
        Assert.Equal(PauseMenuPanel.OPTIONS_CONTROL, Selected());
        Tap(Key.Enter);
        Assert.True(Shown(OptionsPanel.NAME));
        Tap(Key.P); // Pause belongs to the pause page only
        Assert.True(hud.IsPaused);
        Tap(Key.Escape);
        Assert.True(Shown(PauseMenuPanel.NAME));

        var before = m_Game.Messages.Count();
        Tap(Key.P);
        // Resuming fades as well, so the wait also covers the time in which the menu is still
        // changing.
        Assert.True(m_Game.Host.StepUntil(() => !hud.IsPaused && !hud.IsPauseMenuChanging, 120));
        Assert.Equal(1, Time.TimeScale);
        Assert.DoesNotContain(m_Game.Messages.Skip(before), m => m.Contains("No sound", StringComparison.Ordinal));

        hud.PauseGame(PauseMenuPanel.NAME);
        Assert.True(Shown(PauseMenuPanel.NAME));
        // A new pause starts on resume again, although options was the entry used last.
        Assert.Equal(PauseMenuPanel.RESUME_CONTROL, Selected());
    }
}
