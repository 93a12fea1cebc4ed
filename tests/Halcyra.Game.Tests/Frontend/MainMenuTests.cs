/*
 * Works the main menu by key presses in a headless game and checks which entries it offers, where
 * the selection goes and what happens to the saved story. OpenFrontend loads the scene, puts a
 * saved story in place if one is given and returns when the menu can be used. Tap then sends keys
 * and steps the host, so a result can be asserted straight after it; longer changes are awaited
 * with StepUntil. Game.Frontend.ShowStatsScreen is static and outlives a host, so Dispose resets
 * it.
 */
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.LOOM;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Game.Tests.Frontend;

public sealed class MainMenuTests : IDisposable
{
    private readonly GameHost m_Game = new();

    public void Dispose()
    {
        Game.Frontend.ShowStatsScreen = false;
        m_Game.Dispose();
    }

    /// <summary>
    /// Null when there is no event system or nothing is selected, which the waits use to tell that
    /// the menu is not ready.
    /// </summary>
    private static string? Selected() => EventSystem.Current?.CurrentSelectedObject?.Name;

    private static PanelManager Menu => HUD.Instance!.Menu!;

    /// <summary>Loads the front end on its own; <paramref name="story"/> is put in place as the saved progress once
    /// the records are loaded, before the menu is shown.</summary>
    private MainMenuPanel OpenFrontend(StoryData? story = null)
    {
        var scenes = m_Game.Engine.Scenes;
        scenes.LoadScene(SceneManager.FRONTEND_SCENE);
        var saves = SaveManager.Instance!;
        if (story is not null)
        {
            // A non-null StoryData shows that the records are loaded, so the test's story replaces
            // the loaded one.
            Assert.True(m_Game.Host.StepUntil(() => saves.StoryData is not null, 600));
            saves.StoryData = story;
        }
        // The selection is awaited as well as the panel, since a key tapped with nothing selected
        // would have no entry to act on.
        Assert.True(m_Game.Host.StepUntil(() => Menu.CurrentPanel is MainMenuPanel { IsInteractable: true } && Selected() is not null, 900),
            string.Join("\n", m_Game.Messages));
        return (MainMenuPanel)Menu.CurrentPanel!;
    }

    /// <summary>
    /// A current chapter and node are enough for the menu to offer continue and the directory.
    /// </summary>
    private static StoryData SavedStory() => new()
    {
        State = System.Text.Json.JsonSerializer.Deserialize<StoryState>("{\"CurrentChapter\":\"ch1\",\"CurrentNode\":\"somewhere\"}", JsonRecords.Options),
    };

    /// <summary>
    /// Single throws if the name is missing or used twice, so a renamed control fails here with a
    /// clear cause.
    /// </summary>
    private static ButtonControl Entry(BasePanel panel, string name) => (ButtonControl)panel.ControlList.Single(c => c.SceneObject.Name == name);

    /// <summary>
    /// The key is held for one step, so that press and release fall in different frames, and two
    /// more steps let the menu react: three steps for each tap.
    /// </summary>
    private void Tap(Key key)
    {
        m_Game.Engine.Input.KeyDown(key);
        m_Game.Host.Step();
        m_Game.Engine.Input.KeyUp(key);
        m_Game.Host.StepFrames(2);
    }

    private static string RepositoryFile(string name)
    {
        // Climbs from the test binaries' folder towards the root. The solution file must lie
        // beside the wanted file, so a file of the same name in an output folder is not taken for
        // the repository's.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, name)) && File.Exists(Path.Combine(dir.FullName, "Halcyra.sln"))) return Path.Combine(dir.FullName, name);
        throw new FileNotFoundException(name);
    }

    private bool GameLoaded() => m_Game.Host.StepUntil(() => SceneManager.Instance is { CurrentScene: GameScene.NAME, IsLoading: false }, 60 * 30);

    [Fact]
    public void A_first_start_offers_no_continue_or_directory_starts_a_new_game_at_once_and_warns_of_nothing()
    {
        var panel = OpenFrontend();
        // Entries that are not offered stay in ControlList as inactive objects, so the list is
        // filtered before it is compared. The comparison checks the order as well.
        var shown = panel.ControlList.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name);
        // No achievements entry either: this platform has no achievements screen to show.
        Assert.Equal([MainMenuPanel.NEW_GAME_CONTROL, MainMenuPanel.OPTIONS_CONTROL, MainMenuPanel.QUIT_CONTROL], shown);
        Assert.Equal(MainMenuPanel.NEW_GAME_CONTROL, Selected());
        // The one place the version is written is the repository's VERSION file; the build stamps it everywhere.
        Assert.Equal("v" + File.ReadAllText(RepositoryFile("VERSION")).Trim(), panel.Version!.Text);

        Tap(Key.Enter);
        Assert.False(panel.NewGameDialog!.SceneObject.ActiveSelf);
        Assert.True(GameLoaded(), string.Join("\n", m_Game.Messages));
        // Comparing with an empty list instead of counting makes a failure print the messages
        // themselves. It covers the whole log, from the host's start to the loaded game.
        Assert.Equal([], m_Game.Host.Engine.Log.Entries.Where(e => e.Type is LogType.Warning or LogType.Error or LogType.Exception).Select(e => e.Message));
    }

    [Fact]
    public void With_saved_progress_new_game_asks_first_and_no_keeps_the_story_and_selects_new_game_again()
    {
        var story = SavedStory();
        var panel = OpenFrontend(story);
        Assert.Equal(MainMenuPanel.LOAD_GAME_CONTROL, Selected());
        Assert.True(Entry(panel, MainMenuPanel.DIRECTORY_CONTROL).SceneObject.ActiveSelf);

        Tap(Key.Down);
        Assert.Equal(MainMenuPanel.NEW_GAME_CONTROL, Selected());
        Tap(Key.Enter);
        var dialog = panel.NewGameDialog!;
        Assert.True(dialog.IsOpen);
        Assert.Equal(dialog.SceneObject, EventSystem.Current!.CurrentSelectedObject);
        Assert.False(panel.IsInteractable);
        Assert.Equal("MainMenu_NewGameWarning", dialog.Message!.LocalizationId);

        Tap(Key.Escape);
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.Equal(MainMenuPanel.NEW_GAME_CONTROL, Selected());
        // Same compares references, so a story that was cleared and rebuilt with equal contents
        // would fail.
        Assert.Same(story, SaveManager.Instance!.StoryData);
        Assert.Equal(SceneManager.FRONTEND_SCENE, SceneManager.Instance!.CurrentScene);
        Assert.False(SceneManager.Instance.IsLoading);

        // The question opens on no: submit at once keeps the saved story.
        Tap(Key.Enter);
        Assert.True(dialog.NoFocused);
        Tap(Key.Enter);
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.Same(story, SaveManager.Instance.StoryData);

        // Yes, moved to with an arrow: the story is cleared (its unlocks kept) and the game starts.
        Tap(Key.Enter);
        Tap(Key.Right);
        Assert.False(dialog.NoFocused);
        Tap(Key.Enter);
        // A different object that cannot be continued shows that the old progress was replaced at
        // once, before the game scene has loaded.
        Assert.NotSame(story, SaveManager.Instance.StoryData);
        Assert.False(SaveManager.Instance.CanContinueStory());
        Assert.True(GameLoaded());
    }

    [Fact]
    public void Continue_keeps_the_saved_story_and_loads_the_game()
    {
        var story = SavedStory();
        OpenFrontend(story);
        Tap(Key.Enter);
        // The three steps of the tap are enough to hide the menu and begin the load; the test does
        // not wait for the game scene.
        Assert.False(Menu.SceneObject.ActiveSelf);
        Assert.True(SceneManager.Instance!.IsLoading);
        Assert.Same(story, SaveManager.Instance!.StoryData);
    }

    [Fact]
    public void Cancel_and_restore_on_the_main_menu_do_nothing_and_play_no_sound()
    {
        var panel = OpenFrontend();
        // The number of messages so far is noted so that Skip leaves only those logged after the
        // two keys were pressed.
        var before = m_Game.Messages.Count();
        Tap(Key.Escape);
        Tap(Key.R);
        m_Game.Host.StepFrames(30);
        Assert.Same(panel, Menu.CurrentPanel);
        Assert.Equal(MainMenuPanel.NEW_GAME_CONTROL, Selected());
        Assert.DoesNotContain(m_Game.Messages.Skip(before), m => m.Contains("sound", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(SceneManager.FRONTEND_SCENE, SceneManager.Instance!.CurrentScene);
    }

    [Fact]
    public void Options_opens_from_the_main_menu_and_its_back_returns_there()
    {
        OpenFrontend();
        // Without saved progress the entries are new game, options and quit, so one step down from
        // new game reaches options.
        Tap(Key.Down);
        Assert.Equal(MainMenuPanel.OPTIONS_CONTROL, Selected());
        Tap(Key.Enter);
        Assert.True(m_Game.Host.StepUntil(() => Menu.CurrentPanel?.SceneObject.Name == OptionsPanel.NAME && Menu.CurrentPanel.IsInteractable, 120));
        Tap(Key.Escape);
        Assert.True(m_Game.Host.StepUntil(() => Menu.CurrentPanel is MainMenuPanel { IsInteractable: true }, 120));
        Assert.Equal(MainMenuPanel.OPTIONS_CONTROL, Selected());
    }

    [Fact]
    public void Quit_fades_to_black_hides_the_menu_and_quits()
    {
        var panel = OpenFrontend();
        var menu = Menu;
        // The entry is submitted directly, so the test does not depend on how many steps down it
        // lies.
        Entry(panel, MainMenuPanel.QUIT_CONTROL).OnSubmit(null);
        m_Game.Host.StepSeconds(0.5);
        // Half a second in, the fade must be under way but not done, and the range leaves room for
        // frame timing. Quitting may be requested only after that, which the next assertion and
        // the wait check together.
        Assert.InRange(HUD.Instance!.FadeOpacity, 0.3f, 0.7f);
        Assert.False(m_Game.Engine.App.IsQuitRequested);
        Assert.True(m_Game.Host.StepUntil(() => m_Game.Engine.App.IsQuitRequested, 120));
        Assert.False(menu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void After_a_finished_story_the_front_end_asks_for_one_review_and_not_the_next_time()
    {
        // Set before the scene loads, as the front end reads the flag when it starts and clears
        // it, which is why the second visit asks for nothing.
        Game.Frontend.ShowStatsScreen = true;
        OpenFrontend();
        var review = new Halcyra.Engine.Services.ReviewClient(m_Game.Engine.Folders.PersistentDataPath);
        // One request leaves two recorded lines, so the count is still 2 after the second visit;
        // another request would have raised it.
        Assert.Equal(2, review.RecordedLines().Count);
        Assert.False(Game.Frontend.ShowStatsScreen);

        SceneManager.Instance!.LoadScene(SceneManager.FRONTEND_SCENE);
        // The start of the load is awaited first, so that the next wait cannot be met by the menu
        // that is already up.
        Assert.True(m_Game.Host.StepUntil(() => SceneManager.Instance.IsLoading, 60));
        Assert.True(m_Game.Host.StepUntil(() => !SceneManager.Instance.IsLoading && Menu.CurrentPanel is MainMenuPanel { IsInteractable: true }, 900));
        Assert.Equal(2, review.RecordedLines().Count);
    }

    [Fact]
    public void After_a_new_game_leaving_by_the_pause_menus_exit_selects_continue_first_and_asks_for_no_review()
    {
        OpenFrontend(SavedStory());
        Tap(Key.Down);
        Assert.Equal(MainMenuPanel.NEW_GAME_CONTROL, Selected());
        Tap(Key.Enter);
        Tap(Key.Right); // the question opens on no
        Tap(Key.Enter);
        Assert.True(GameLoaded(), string.Join("\n", m_Game.Messages));
        // The new game cleared the old progress, so CanContinueStory turns true only when the new
        // one has saved a node of its own. The game must also be running, or the pause below would
        // change nothing.
        Assert.True(m_Game.Host.StepUntil(() => SaveManager.Instance!.CanContinueStory() && HUD.Instance is { IsPaused: false }, 60 * 30));

        HUD.Instance!.PauseGame(GameLogic.PAUSE_PANEL);
        Assert.True(m_Game.Host.StepUntil(() => Menu.CurrentPanel is PauseMenuPanel { IsInteractable: true }, 600));
        var exit = Entry(Menu.CurrentPanel!, PauseMenuPanel.EXIT_CONTROL);
        exit.OnSubmit(null);
        // All conditions are checked together, since the scene can finish loading before its menu
        // is usable or has a selection.
        Assert.True(m_Game.Host.StepUntil(() => SceneManager.Instance is { CurrentScene: SceneManager.FRONTEND_SCENE, IsLoading: false }
            && Menu.CurrentPanel is MainMenuPanel { IsInteractable: true } && Selected() is not null, 60 * 30));
        // The new game's first node was saved, so continue is offered, and it comes first again, not new game.
        Assert.Equal(MainMenuPanel.LOAD_GAME_CONTROL, Selected());
        // The story did not end: no review is asked for.
        Assert.False(Game.Frontend.ShowStatsScreen);
        Assert.Empty(new Halcyra.Engine.Services.ReviewClient(m_Game.Engine.Folders.PersistentDataPath).RecordedLines());
    }
}
