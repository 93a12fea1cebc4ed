/*
 * Drives the controls page of a running game with simulated keys, pad buttons and clicks, and
 * checks what rebinding changes in memory, on disk, on screen and in speech. A test opens the
 * menu, brings up the page and usually calls Rebind, which focuses a row, submits it and presses
 * the new control; the page's message then tells the outcome. The temporary folder outlives a
 * single host, so tests can dispose the game and start another one over the same files. Menu,
 * Actions and Page read the game's static instances on each use and so must be called after a menu
 * has been opened.
 */
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Input;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Game.Tests.Accessibility;

public sealed class ControlsPageTests : IDisposable
{
    private const int PAD = 3;
    /// <summary>
    /// The random part gives each test instance its own folder, so a bindings file saved by one
    /// test can't be loaded by another.
    /// </summary>
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "halcyra-controls-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because the restart tests dispose this host and put a new one in its place;
    /// Dispose then closes whichever is current.
    /// </summary>
    private GameHost m_Game;

    public ControlsPageTests() => m_Game = new GameHost(Folders());

    /// <summary>
    /// The host goes first, as it works on files in the folder; the existence check is needed
    /// because deleting a missing directory throws.
    /// </summary>
    public void Dispose()
    {
        m_Game.Dispose();
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
    }

    /// <summary>
    /// Built on the same root at each call, which is what lets a second host find the files of the
    /// first.
    /// </summary>
    private AppFolders Folders() => AppFolders.ForTemporaryUser(m_Root);

    /// <summary>
    /// Worked out from the current host's folders, so a test that needs the path while no game is
    /// running has to take it before disposing.
    /// </summary>
    private string BindingsFile => Path.Combine(m_Game.Engine.Folders.ConfigPath, InputActionSet.OVERRIDES_FILENAME);

    private static PanelManager Menu => HUD.Instance!.Menu!;

    private static InputActionSet Actions => InputSystem.Instance!.PlayerInput!.Actions;

    /// <summary>
    /// The cast throws when another page is current, so wait for Shown(ControlsPanel.NAME) before
    /// using this.
    /// </summary>
    private static ControlsPanel Page => (ControlsPanel)Menu.CurrentPanel!;

    /// <summary>
    /// Press and release fall in different frames so that the game sees the key held for one step;
    /// the two frames after the release let the result settle before the caller checks it.
    /// </summary>
    private void Tap(Key key)
    {
        m_Game.Engine.Input.KeyDown(key);
        m_Game.Host.Step();
        m_Game.Engine.Input.KeyUp(key);
        m_Game.Host.StepFrames(2);
    }

    /// <summary>
    /// Same timing as for a key. The pad must have been added under the id PAD beforehand.
    /// </summary>
    private void Tap(GamepadButton button)
    {
        m_Game.Engine.Input.GamepadButtonChange(PAD, button, true);
        m_Game.Host.Step();
        m_Game.Engine.Input.GamepadButtonChange(PAD, button, false);
        m_Game.Host.StepFrames(2);
    }

    /// <summary>
    /// A page counts as shown only once it is interactable, not while it is still opening. The
    /// result is false when the limit of 300 runs out, so asserting false waits through the whole
    /// limit.
    /// </summary>
    private bool Shown(string page) => m_Game.Host.StepUntil(() => Menu.CurrentPanel is { IsInteractable: true } p && p.SceneObject.Name == page, 300);

    // With no language, the options stay as saved.
    private void OpenMainMenu(bool phone, string? language = "en", bool selfVoicing = false)
    {
        // This setting is static and outlives a host, so it is set on each opening, before the
        // scene is loaded.
        OverlayLayout.PreferDefaultLayout = !phone;
        m_Game.Engine.Scenes.LoadScene(SceneManager.FRONTEND_SCENE);
        var saves = SaveManager.Instance!;
        // Options is null until the save system has loaded it, and the lines below write into it.
        Assert.True(m_Game.Host.StepUntil(() => saves.Options is not null, 600));
        // Self-voicing is set only in this branch too: passing true for it without a language has
        // no effect.
        if (language is not null)
        {
            saves.Options!.Language = language;
            saves.Options.SelfVoicing = selfVoicing;
            saves.SaveOptionsData();
        }
        Assert.True(Shown(MainMenuPanel.NAME), string.Join("\n", m_Game.Messages));
    }

    /// <summary>
    /// Reaches the page as a player does, by Enter on its row in the options, so that cancelling
    /// leads back to the options page. Tests that don't check the way back call ShowPanel directly
    /// instead.
    /// </summary>
    private void OpenControls(bool phone)
    {
        OpenMainMenu(phone);
        Menu.ShowPanel(OptionsPanel.NAME);
        Assert.True(Shown(OptionsPanel.NAME));
        Select(Menu.CurrentPanel!.ControlList.First(c => c.SceneObject.Name == OptionsPanel.CONTROLS_CONTROL));
        Tap(Key.Enter);
        Assert.True(Shown(ControlsPanel.NAME));
    }

    /// <summary>
    /// Sets the focus directly, so callers don't depend on how many rows lie in between.
    /// </summary>
    private static void Select(BaseControl control) => EventSystem.Current!.SetSelectedGameObject(control.SceneObject);

    /// <summary>
    /// Looks the row up on the current page at each call and throws if no row has that unit.
    /// </summary>
    private static BindingRow Row(string unit) => Page.ControlList.OfType<BindingRow>().First(r => r.Unit == unit);

    // Focus on the row, submit with the device in use, then press the new control.
    private void Rebind(string unit, Action pressNew, Action submit)
    {
        Select(Row(unit));
        submit();
        // Without this check a submit that did nothing would go unnoticed, and the next press
        // would act as ordinary menu input.
        Assert.Same(Row(unit), Page.Listening);
        pressNew();
        // The wait ends whether the control was taken, refused or kept as it was; callers tell
        // these apart by the message and the bindings.
        Assert.Null(Page.Listening);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_key_pressed_on_a_row_becomes_its_binding_is_saved_and_works_at_once(bool phone)
    {
        OpenControls(phone);
        Rebind("Submit", () => Tap(Key.K), () => Tap(Key.Enter));
        Assert.Equal("Select is now K. Saved.", Page.MessageText);
        Assert.Equal("<Keyboard>/k", Actions.FindAction("Submit")!.Bindings[0].EffectivePath);
        Assert.Contains("\"<Keyboard>/k\"", File.ReadAllText(BindingsFile), StringComparison.Ordinal);
        // Enter is no longer Submit's; K is.
        Tap(Key.Escape);
        Assert.True(Shown(OptionsPanel.NAME));
        Select(Menu.CurrentPanel!.ControlList.First(c => c.SceneObject.Name == OptionsPanel.CONTROLS_CONTROL));
        Tap(Key.Enter);
        // Enter is pressed with the controls row focused, so only the lost binding can keep the
        // page from opening.
        Assert.False(Shown(ControlsPanel.NAME));
        Tap(Key.K);
        Assert.True(Shown(ControlsPanel.NAME));
    }

    [Fact]
    public void A_pad_button_pressed_on_a_row_becomes_its_pad_binding_and_the_pads_cancel_or_escape_keep_the_old_one()
    {
        // The pad is connected before the menu opens, as its South button submits the rows below.
        m_Game.Engine.Input.AddGamepad(PAD, "Pad", GamepadLayout.Xbox);
        OpenControls(phone: false);
        // Back moves from B to the left shoulder: the pad's B then abandons no more, the shoulder leaves the page.
        Rebind("Cancel", () => Tap(GamepadButton.LeftShoulder), () => Tap(GamepadButton.South));
        // The pad binding is the last one of the action, hence the index from the end; the
        // keyboard binding checked elsewhere is at index 0.
        Assert.Equal("<Gamepad>/leftShoulder", Actions.FindAction("Cancel")!.Bindings[^1].EffectivePath);
        Assert.Equal("Back is now LB. Saved.", Page.MessageText);
        // Waiting, the cancel control (now the shoulder) keeps Skip's button, and so does Escape.
        Rebind("Skip", () => Tap(GamepadButton.LeftShoulder), () => Tap(GamepadButton.South));
        Assert.Equal("Unchanged.", Page.MessageText);
        Rebind("Skip", () => Tap(Key.Escape), () => Tap(Key.Enter));
        Assert.Equal("<Gamepad>/buttonWest", Actions.FindAction("Skip")!.Bindings[^1].EffectivePath);
        // Escape ended the wait only; had it also acted as cancel, the options page would be
        // showing.
        Assert.True(Shown(ControlsPanel.NAME));
        // The pad's directions are its sticks and d-pad: nothing to rebind there.
        Rebind("Navigate/up", () => Tap(GamepadButton.North), () => Tap(GamepadButton.South));
        Assert.Equal("Move Up on the pad is the sticks and the d-pad; they cannot be changed.", Page.MessageText);
        Tap(GamepadButton.LeftShoulder);
        Assert.True(Shown(OptionsPanel.NAME));
    }

    /// <summary>
    /// A change is refused when it would leave an action with only a shared key. In the first row
    /// Skip would move to Enter, which already submits, so Skip would have nothing of its own. The
    /// other languages check that the action and key names inside the sentence are translated as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("en", "Skip", Key.Enter, "Not changed: Skip would have no key of its own (Enter is also Select).")]
    [InlineData("en", "Restore", Key.Up, "Not changed: Reset to Defaults would have no key of its own (Up Arrow is also Move Up).")]
    [InlineData("fr", "Cancel", Key.Space, "Non modifié : Retour n'aurait plus de touche à lui (Espace sert aussi à Valider).")]
    [InlineData("ar", "Skip", Key.Enter, "لم يتغير: لن يبقى لـ«تخطٍّ» مفتاح خاص به (المفتاح إدخال مستخدم أيضًا لـ«تحديد»).")]
    [InlineData("ja", "Skip", Key.P, "変更できません：スキップに専用のキーがなくなります（Pは一時停止にも使われています）。")]
    public void A_binding_that_would_leave_an_action_unreachable_is_refused_in_the_players_language(string language, string unit, Key key, string message)
    {
        OpenMainMenu(phone: false, language);
        Menu.ShowPanel(ControlsPanel.NAME);
        Assert.True(Shown(ControlsPanel.NAME));
        // ToList takes the paths now; a lazy query would be run only at the comparison and would
        // match itself.
        var before = Actions.FindAction(unit)!.Bindings.Select(b => b.EffectivePath).ToList();
        Rebind(unit, () => Tap(key), () => Tap(Key.Enter));
        Assert.Equal(message, Page.MessageText);
        Assert.Equal(before, Actions.FindAction(unit)!.Bindings.Select(b => b.EffectivePath));
        // The folder is new, so a file here could only come from the refused change.
        Assert.False(File.Exists(BindingsFile));
        Assert.True(Shown(ControlsPanel.NAME));
    }

    [Fact]
    public void The_bindings_file_is_read_back_on_the_next_start_and_restore_puts_the_defaults_back_for_good()
    {
        OpenControls(phone: true);
        Rebind("Skip", () => Tap(Key.K), () => Tap(Key.Enter));
        Rebind("Pause", () => Tap(Key.Backspace), () => Tap(Key.Enter));
        // The first game must be closed before the second starts on the same folder; from then on
        // the static accessors lead to the new one.
        m_Game.Dispose();
        m_Game = new GameHost(Folders());
        OpenMainMenu(phone: true);
        Assert.Equal("<Keyboard>/k", Actions.FindAction("Skip")!.Bindings[0].EffectivePath);
        Assert.Equal("<Keyboard>/backspace", Actions.FindAction("Pause")!.Bindings[0].EffectivePath);
        Assert.Null(Actions.LoadProblem);
        Menu.ShowPanel(ControlsPanel.NAME);
        Assert.True(Shown(ControlsPanel.NAME));
        // Only the start is compared, since the pad button follows; the full text is checked after
        // the reset.
        Assert.StartsWith("Skip, K, ", Row("Skip").SpokenText, StringComparison.Ordinal);
        Tap(Key.R);
        Assert.Equal("The default controls are back. Saved.", Page.MessageText);
        Assert.Equal("Skip, Tab, X", Row("Skip").SpokenText);
        // A third start shows that the reset reached the disk: overrides left in the file would
        // come back as an OverridePath.
        m_Game.Dispose();
        m_Game = new GameHost(Folders());
        OpenMainMenu(phone: true);
        Assert.All(Actions.Actions.SelectMany(a => a.Bindings), b => Assert.Null(b.OverridePath));
    }

    [Fact]
    public void Under_self_voicing_a_row_is_spoken_with_its_controls_and_the_wait_and_its_outcome_are_said()
    {
        OpenMainMenu(phone: false, selfVoicing: true);
        Menu.ShowPanel(ControlsPanel.NAME);
        Assert.True(Shown(ControlsPanel.NAME));
        var speech = m_Game.Host.Speech;
        speech.Clear();
        // Four steps down from the page's first focus lead to the Submit row.
        for (var i = 0; i < 4; i++) Tap(Key.Down);
        Assert.Same(Row("Submit"), EventSystem.Current!.CurrentSelectedObject!.GetComponent<BindingRow>());
        // Stop marks are skipped and the last line taken, which holds the label, the three keys
        // and the pad button.
        Assert.Equal("Select, Enter, Numpad Enter, Space, A", speech.Log.Where(l => l != CapturingSpeechSink.STOP_MARK).Last());
        speech.Clear();
        Tap(Key.Enter);
        Tap(Key.Tab);
        // Here the refusal protects the other action: Tab is Skip's key, so giving it to Submit
        // would leave Skip without one. The stop mark in between shows that the prompt is cut off
        // when the outcome is spoken.
        Assert.Equal(["Press the new key or pad button. Esc or the pad's back button keeps the old one.", CapturingSpeechSink.STOP_MARK,
            "Not changed: Skip would have no key of its own (Tab is also Select)."], speech.Log);
    }

    [Fact]
    public void A_click_on_a_row_waits_for_its_key_and_a_second_click_keeps_the_old_one()
    {
        OpenMainMenu(phone: true);
        Menu.ShowPanel(ControlsPanel.NAME);
        Assert.True(Shown(ControlsPanel.NAME));
        var row = Row("Cancel");
        var rect = RectTransform.Of(row.SceneObject).WorldRect;
        // The rectangle is in canvas units, so its centre is multiplied by the root canvas's scale
        // to get the mouse position.
        var point = new System.Numerics.Vector2(rect.CenterX, rect.CenterY) * Canvas.RootOf(row.SceneObject)!.ScaleFactor;
        void Click()
        {
            var input = m_Game.Engine.Input;
            input.MouseMove(point.X, point.Y);
            input.MouseButtonChange(MouseButton.Left, true);
            m_Game.Host.Step();
            input.MouseButtonChange(MouseButton.Left, false);
            m_Game.Host.StepFrames(2);
        }
        Click();
        Assert.Same(row, Page.Listening);
        // While the row is listening, a click on the same point ends the wait instead of starting
        // a new one.
        Click();
        Assert.Null(Page.Listening);
        Assert.Equal("Unchanged.", Page.MessageText);
        Assert.False(File.Exists(BindingsFile));
    }

    /// <summary>
    /// Each row holds a name for failure messages, the file's content and how many overrides should
    /// survive. In "mixed" the first entry counts as 1; the number, the unknown key and the unknown
    /// action are dropped, and the bad later entry for the same binding doesn't undo the good one.
    /// </summary>
    public static TheoryData<string, string, int> BrokenFiles => new()
    {
        // Cut off mid-way: nothing can be read.
        { "truncated", "{ \"m_Overrides\": [ { \"m_Action\": \"Skip\", \"m_Binding\": \"Skip/<Keyboard>/tab\", \"m_Path\": \"<Keyboard>/k\" ", 0 },
        // A good entry, then rubbish: the good one stays.
        { "mixed", "{ \"m_Overrides\": [ { \"m_Action\": \"Skip\", \"m_Binding\": \"Skip/<Keyboard>/tab\", \"m_Path\": \"<Keyboard>/k\" }, 42, "
                   + "{ \"m_Action\": \"Skip\", \"m_Binding\": \"Skip/<Keyboard>/tab\", \"m_Path\": \"<Keyboard>/noSuchKey\" }, { \"m_Action\": \"Fly\" } ] }", 1 },
        { "not json", "\u0000\u0001binary", 0 },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_bindings_file_costs_only_itself_is_kept_aside_and_is_reported_on_the_page(string name, string content, int applied)
    {
        OpenMainMenu(phone: false, language: "de");
        // Taken while the first host is alive, then written to after it is closed, so the broken
        // file is in place before the next start reads it.
        var file = BindingsFile;
        m_Game.Dispose();
        // No binding has been saved yet, so the folder may not exist.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content);
        m_Game = new GameHost(Folders());
        // Passing no language leaves the options unwritten, so the German checked below must have
        // come from disk.
        OpenMainMenu(phone: false, language: null);
        var problem = Actions.LoadProblem;
        Assert.True(problem is not null, name);
        Assert.Equal(applied, problem.Applied);
        // With one entry applied Skip is on K; with none it falls back to its default, Tab.
        Assert.Equal(applied == 1 ? "<Keyboard>/k" : "<Keyboard>/tab", Actions.FindAction("Skip")!.Bindings[0].EffectivePath);
        // The options (in another file) are the player's, the copy is the file as it was.
        Assert.Equal("de", SaveManager.Instance!.Options!.Language);
        Assert.Equal(content, File.ReadAllText(BindingsFile + InputActionSet.BROKEN_SUFFIX));
        Assert.Contains(m_Game.Messages, m => m.StartsWith("Input binding override", StringComparison.Ordinal));
        Menu.ShowPanel(ControlsPanel.NAME);
        Assert.True(Shown(ControlsPanel.NAME));
        Assert.Equal("Einige gespeicherte Belegungen ließen sich nicht lesen; für sie gilt der Standard. Die alte Datei bleibt als InputBindings.json.broken erhalten.",
            Page.MessageText);
        // The next change writes a whole file, and the copy stays.
        Rebind("Directory", () => Tap(Key.L), () => Tap(Key.Enter));
        Assert.Contains("<Keyboard>/l", File.ReadAllText(BindingsFile), StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(BindingsFile + InputActionSet.BROKEN_SUFFIX));
    }
}
