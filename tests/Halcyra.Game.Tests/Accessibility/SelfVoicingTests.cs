/*
 * Checks what the game says aloud, using a sink that records spoken lines and stop marks in order
 * instead of playing them. The menu tests open the front end with given options, clear the log and
 * then move the focus, so that only the speech of those moves is compared. The last two tests play
 * small stories in a game loop with speech forced on, and check when a countdown or a notice may
 * be spoken. In the log a stop mark means that the line before it was cut off.
 */
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Game.Tests.Loop;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Game.Tests.Accessibility;

public sealed class SelfVoicingTests : IDisposable
{
    private readonly GameHost m_Game = new();

    public void Dispose() => m_Game.Dispose();

    private static PanelManager Menu => HUD.Instance!.Menu!;

    private CapturingSpeechSink Speech => m_Game.Host.Speech;

    /// <summary>
    /// The key is held for one frame, then released; two more frames give the focus change time to
    /// be spoken.
    /// </summary>
    private void Tap(Key key)
    {
        m_Game.Engine.Input.KeyDown(key);
        m_Game.Host.Step();
        m_Game.Engine.Input.KeyUp(key);
        m_Game.Host.StepFrames(2);
    }

    private bool Shown(string page) => m_Game.Host.StepUntil(() => Menu.CurrentPanel is { IsInteractable: true } p && p.SceneObject.Name == page, 300);

    /// <summary>
    /// Waits for the loaded options, replaces and saves them, then waits for the menu. Speech from
    /// the opening is still in the log afterwards, so callers clear it before they compare.
    /// </summary>
    private void OpenMainMenu(OptionsData options, bool phone)
    {
        OverlayLayout.PreferDefaultLayout = !phone;
        m_Game.Engine.Scenes.LoadScene(SceneManager.FRONTEND_SCENE);
        var saves = SaveManager.Instance!;
        Assert.True(m_Game.Host.StepUntil(() => saves.Options is not null, 600));
        saves.Options = options;
        saves.SaveOptionsData();
        Assert.True(Shown(MainMenuPanel.NAME), string.Join("\n", m_Game.Messages));
    }

    [Fact]
    public void A_tour_of_the_menus_speaks_each_focused_control_with_its_state_and_each_move_cuts_off_the_last()
    {
        OpenMainMenu(new OptionsData { Language = "en", SelfVoicing = true }, phone: false);
        Speech.Clear();
        Tap(Key.Down);
        var first = EventSystem.Current!.CurrentSelectedObject!.GetComponent<BaseControl>()!;
        // Stop marks are left out because the move may cut off speech from the menu's opening.
        Assert.Equal([first.SpokenText], Speech.Log.Where(l => l != CapturingSpeechSink.STOP_MARK));
        Menu.ShowPanel(OptionsPanel.NAME);
        Assert.True(Shown(OptionsPanel.NAME));
        Speech.Clear();
        Tap(Key.Down);                     // language
        Tap(Key.Down);                     // subtitles
        Tap(Key.Left);                     // subtitles off: only the new state is said
        Tap(Key.Down);                     // the style rows are hidden: brightness
        // Each move after the first puts a stop mark before its line. Changing a value says only
        // the new state, "Off", without repeating the label.
        Assert.Equal(["Language, English", "|", "Subtitles, On", "|", "Off", "|", "Brightness, 0"], Speech.Log);
        Assert.All(Speech.Lines, l => Assert.Equal("en", l.Language));
    }

    [Theory]
    [InlineData("ar", "اللغة")]
    [InlineData("ja", "言語")]
    public void Speech_is_in_the_game_language_and_reads_the_text_as_written_not_as_shaped_for_display(string language, string languageLabel)
    {
        OpenMainMenu(new OptionsData { Language = language, SelfVoicing = true }, phone: true);
        Menu.ShowPanel(OptionsPanel.NAME);
        Assert.True(Shown(OptionsPanel.NAME));
        Speech.Clear();
        Tap(Key.Down);
        // Single also checks that one move gives exactly one line.
        var line = Assert.Single(Speech.Lines);
        Assert.Equal(language, line.Language);
        Assert.StartsWith(languageLabel, line.Text, StringComparison.Ordinal);
        // Arabic presentation forms (U+FB50 to U+FEFF) are for the screen only.
        Assert.DoesNotContain(line.Text, c => c >= '\uFB50' && c <= '\uFEFF');
    }

    // The text size and high contrast rows are spoken like the others, and what the page saves is what the
    // interface is then drawn with.
    [Theory]
    [InlineData("en", false, "Text Size, 150%", "200%", "High Contrast, Off", "On")]
    [InlineData("fr", false, "Taille du texte, 150\u00a0%", "200\u00a0%", "Contraste élevé, Désactivé", "Activé")]
    [InlineData("ar", true, "حجم النص, 150٪", null, "تباين عالٍ, إيقاف", null)]
    [InlineData("ja", true, "文字の大きさ, 150%", null, "ハイコントラスト, オフ", null)]
    public void The_text_size_and_high_contrast_rows_speak_their_label_and_state_and_what_they_save_is_applied(
        string language, bool phone, string sizeSpoken, string? sizeChanged, string contrastSpoken, string? contrastChanged)
    {
        // Starts at 150, a value the test itself sets, so the spoken percentage has to come from
        // the saved options.
        OpenMainMenu(new OptionsData { Language = language, SelfVoicing = true, TextSize = 150 }, phone);
        Menu.ShowPanel(OptionsPanel.NAME);
        Assert.True(Shown(OptionsPanel.NAME));
        var page = Menu.CurrentPanel!;
        Speech.Clear();
        Select(page, "TextSize");
        // A null expectation means that the row is only focused: no key is pressed and the setting
        // has to stay as it was.
        if (sizeChanged is not null) Tap(Key.Right);
        Select(page, "HighContrast");
        if (contrastChanged is not null) Tap(Key.Right);
        var said = Speech.Log.Where(l => l != CapturingSpeechSink.STOP_MARK).ToList();
        // OfType drops the nulls, so the Arabic and Japanese rows expect two lines and the others
        // four.
        Assert.Equal(new[] { sizeSpoken, sizeChanged, contrastSpoken, contrastChanged }.OfType<string>(), said);
        Assert.All(Speech.Lines, l => Assert.Equal(language, l.Language));

        // The saved options are read only after leaving the page and a few more frames.
        Tap(Key.Escape);
        m_Game.Host.StepFrames(5);
        var saved = SaveManager.Instance!.Options!;
        var size = sizeChanged is null ? 150 : 200;
        Assert.Equal((size, contrastChanged is not null), (saved.TextSize, saved.HighContrast));
        // The engine holds the size as a factor: 150 becomes 1.5 and 200 becomes 2.
        Assert.Equal((size / 100f, contrastChanged is not null), (m_Game.Engine.Accessibility.TextScale, m_Game.Engine.Accessibility.HighContrast));
    }

    /// <summary>
    /// Focuses a row by its object name, without passing the rows in between, which would be spoken
    /// too. The list can hold empty entries, hence the null check.
    /// </summary>
    private void Select(BasePanel page, string control)
    {
        var row = page.m_ControlList.First(c => c?.SceneObject.Name == control)!;
        EventSystem.Current!.SetSelectedGameObject(row.SceneObject);
        m_Game.Host.StepFrames(2);
    }

    [Fact]
    public void Turned_off_in_the_options_nothing_is_spoken()
    {
        OpenMainMenu(new OptionsData { Language = "en", SelfVoicing = false }, phone: false);
        Speech.Clear();
        Tap(Key.Down);
        Tap(Key.Up);
        // The log must be wholly empty, so not even a stop mark is sent while self-voicing is off.
        Assert.Empty(Speech.Log);
    }

    [Fact]
    public void The_countdown_says_how_many_choices_and_seconds_and_then_the_first_plate_waits_its_turn()
    {
        var story = new TestStory();
        // The choice opens at 2000 ms and lasts 4000 ms; with the three links below, this gives "3
        // choices, 4 seconds".
        var first = story.Video("first", 2000, 4000, defaultTarget: "b");
        story.Link(first, "Go to A", "a");
        story.Link(first, "Go to B", "b");
        story.Link(first, "Go to C", "c");
        story.Video("a", defaultTarget: "end");
        story.Video("b", defaultTarget: "end");
        story.Video("c", defaultTarget: "end");
        story.End("end");
        using var game = new GameLoopHost(story.Document, f => f.Durations["first"] = 10);
        game.Engine.Speech.Forced = true;
        // The buttons may be ready before one has the focus, and the second line depends on the
        // focused plate.
        Assert.True(game.StepUntil(() => game.ButtonsReady() && EventSystem.Current?.CurrentSelectedObject is not null));
        game.Host.StepFrames(2);
        var spoken = game.Host.Speech.Log;
        Assert.Equal("3 choices, 4 seconds", spoken[0]);
        // The plate follows the countdown directly; a stop mark at this index would mean that the
        // countdown had been cut off.
        Assert.Equal(game.Logic.ActivePanel!.Buttons[0].SpokenText, spoken[1]);
        Assert.NotEqual(CapturingSpeechSink.STOP_MARK, spoken[1]);
    }

    // A pack holding one subtitle file, so the game's own subtitle path shows the lines.
    private sealed class OneSubtitle(string path) : Halcyra.Video.IAssetPack
    {
        public string Name => "Subtitles";
        public string FilePath => path;

        /// <summary>
        /// Gives the whole file as the location, from offset 0 to its length, but reports success
        /// only for the English subtitles of "first". The location is filled in for other names
        /// too, and reading the length throws if the file doesn't exist, so it must be written
        /// before the first lookup.
        /// </summary>
        public bool TryGetAssetLocation(string assetName, out Halcyra.Video.AssetLocation location)
        {
            location = new Halcyra.Video.AssetLocation(path, 0, new FileInfo(path).Length);
            return assetName == "en/first.srt";
        }
    }

    [Theory]
    [InlineData("<v Tomas>Did you hear that?", true)]
    [InlineData("[waves breaking]", false)]
    public void A_notice_raised_during_a_line_of_dialogue_waits_for_its_end_but_not_for_a_sound_caption(string cue, bool waits)
    {
        var story = new TestStory();
        var first = story.Video("first", 5000, 2000, defaultTarget: "end");
        // The notice comes at 1.5 s, inside the subtitle that runs from 1 to 3 s, so a spoken line
        // is under way but a sound caption doesn't count as one.
        story.Event(first, GameLogic.NOTIFICATION_EVENT, 1500);
        story.End("end");
        var srt = Path.Combine(Path.GetTempPath(), "halcyra-voice-" + Guid.NewGuid().ToString("N") + ".srt");
        File.WriteAllText(srt, "1\n00:00:01,000 --> 00:00:03,000\n" + cue + "\n");
        try
        {
            using var game = new GameLoopHost(story.Document, f => f.Durations["first"] = 10, scene: (logic, root) =>
            {
                EventPanels.Build(root, logic);
                // Set inside the scene callback, where the loader's instance is available, so that
                // the pack is in place before the clip plays.
                Halcyra.Subtitles.SubtitleLoader.DefaultLocation = Halcyra.Subtitles.SubtitleLocation.AndroidAssetPack;
                Halcyra.Subtitles.SubtitleLoader.Instance!.AddAndroidAssetPack(new OneSubtitle(srt));
            });
            game.Engine.Speech.Forced = true;
            game.PlayTo(2);
            var notice = InterfaceVoice.LabelsOf(game.Logic.NotificationText!.SceneObject);
            Assert.NotEmpty(notice);
            // At 2 s the cue is still showing: during dialogue the notice must be missing from the
            // log, during a caption it must already be there.
            Assert.Equal(waits, !game.Host.Speech.Log.Contains(notice));
            Assert.Equal(waits, game.Engine.Speech.DialogueUnderway);
            game.PlayTo(3.1);
            // Just after the cue's end at 3 s the log holds the notice once in both cases: the
            // held one has been spoken, the earlier one isn't repeated, and the subtitle itself
            // isn't read out.
            Assert.Equal([notice], game.Host.Speech.Log);
            Assert.False(game.Engine.Speech.DialogueUnderway);
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before its subtitle
            // file is deleted, even when a check fails.
            File.Delete(srt);
        }
    }
}
