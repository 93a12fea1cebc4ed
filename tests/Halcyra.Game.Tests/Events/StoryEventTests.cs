/*
 * Runs small stories built in code through the game loop and checks what story events, the debug
 * menu and the wait for a missing pack do to it. Most tests make a document, hand it to Host,
 * which adds the event, debug and download panels to the scene, and then move on with PlayTo to a
 * film time or with StepUntil to a condition. Event times are in milliseconds, while PlayTo takes
 * seconds. The download tests set the scripted delivery before they start the install manager, so
 * that its requests go there.
 */
using Halcyra.Achievements;
using Halcyra.Engine;
using Halcyra.Engine.Services.Delivery;
using Halcyra.Game.Tests.Loop;
using Halcyra.Game.Tests.StreamingInstall;
using Halcyra.LOOM;
using Xunit;

namespace Halcyra.Game.Tests.Events;

/// <summary>The game loop's handling of story events, the download wait and the debug menu, over the fake films.</summary>
public sealed class StoryEventTests : IDisposable
{
    /// <summary>
    /// These members are static and outlive the test's host, so a page's node id or debug mode left
    /// by one test would change the next.
    /// </summary>
    public void Dispose()
    {
        ReadableMenuPanel.NodeId = null;
        InspectionMenuPanel.NodeId = null;
        HUD.DebugMode = false;
        GameLogic.DirectoryUnlocked = false;
    }

    // The shipped table: its ids are those the achievement catalogue knows.
    private static readonly List<string> s_Table = System.Text.Json.JsonSerializer.Deserialize<List<string>>(
        File.ReadAllText(Path.Combine(AppFolders.FindContent(AppContext.BaseDirectory)!, GameScene.ACHIEVEMENT_TABLE_FILE)))!;

    private static NodeEvent Number(string name, double ms, int value) => new() { Event = name, Time = ms, Type = NodeEventType.Number, NumberValue = value };

    private static NodeEvent Text(string name, double ms, string value) => new() { Event = name, Time = ms, Type = NodeEventType.String, StringValue = value };

    /// <summary>
    /// The panels are wired to the logic of this host, and the spread gives it its own copy of the
    /// table, so a change made there cannot reach the shared one.
    /// </summary>
    private static GameLoopHost Host(Document document, Action<FakeFilm>? film = null) => new(document, film, scene: (logic, root) =>
    {
        EventPanels.Build(root, logic);
        DebugInterface.Build(root, logic);
        logic.StreamingInstallPanel = StreamingInstallPanels.Build(root);
        logic.AchievementTable = [.. s_Table];
    });

    // One scene with events, leading to a second.
    private static Document Scenes(params NodeEvent[] events)
    {
        var story = new TestStory();
        var first = story.Video("first", defaultTarget: "second");
        first.Events = events;
        story.Video("second");
        return story.Document;
    }

    /// <summary>
    /// Event numbers count from 1: 5 unlocks s_Table[4], while 0 and 27 fall outside the table and
    /// give null.
    /// </summary>
    [Fact]
    public void An_achievement_number_unlocks_that_table_entry_numbers_outside_the_table_nothing_and_unknown_events_are_named()
    {
        var unlocked = new List<string>();
        using var game = Host(Scenes(Number("Achievement", 200, 0), Number("Achievement", 400, 5), Number("Achievement", 600, 27), Text("Confetti", 800, "")));
        // Subscribed once the host exists and before the film plays, so that no unlock is missed.
        AchievementSystem.Instance!.AchievementUnlocked += a => unlocked.Add(a.Id);
        game.PlayTo(1.5);
        // Filters the whole table, so an unlock of a wrong or additional entry would show up as
        // well.
        Assert.Equal([s_Table[4]], game.Logic.AchievementTable.Where(id => AchievementSystem.Instance!.IsAchievementUnlocked(id)));
        Assert.Equal([s_Table[4]], unlocked);
        // All four events are logged, including the two numbers that unlock nothing and the
        // unknown name.
        Assert.Equal(4, game.Messages.Count(m => m.StartsWith("StoryEvent - ", StringComparison.Ordinal)));
        Assert.Contains("Unknown event: Confetti", game.Messages);
        Assert.Null(game.Logic.AchievementForEvent(0));
        Assert.Null(game.Logic.AchievementForEvent(27));
    }

    /// <summary>
    /// In the last case a skip comes first, and the null page means that the button must then open
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(false, "Readable", DirectoryMenus.READABLE_PANEL)]
    [InlineData(false, "Object", DirectoryMenus.INSPECTION_PANEL)]
    [InlineData(true, "Readable", null)]
    public void A_found_item_opens_its_page_from_the_directory_button_after_the_pop_up_has_gone_until_a_skip(bool skipFirst, string kind, string? page)
    {
        HUD.DebugMode = true; // skipping allowed on every node
        using var game = Host(Scenes(Text("Notification", 500, kind)));
        // The event lies at 0.5 s, so the pop-up has been up for about 0.2 s.
        game.PlayTo(0.7);
        Assert.True(game.Logic.NotificationShown);
        Assert.Equal(kind, game.Logic.PendingNotification);
        Assert.Equal("first", game.Logic.PendingNotificationNodeId);
        // Six seconds from 0.5 s end at 6.5 s. Only the pop-up goes then; the pending item stays,
        // so the button still leads to it.
        game.PlayTo(7);
        Assert.False(game.Logic.NotificationShown); // gone after six seconds, still pending
        Assert.Equal(kind, game.Logic.PendingNotification);
        // A skip drops the pending item, which is what leaves the button without a page below.
        if (skipFirst)
        {
            game.Logic.SkipButtonPressed();
            game.Host.StepFrames(2);
            Assert.Null(game.Logic.PendingNotification);
        }
        game.Logic.PressNotificationButton();
        game.Host.StepFrames(2);
        var hud = HUD.Instance!;
        if (page is null)
        {
            Assert.False(hud.IsPaused);
            return;
        }
        Assert.True(hud.IsPaused);
        // Opening the page uses up the pending item; the node it came from is handed over in the
        // static NodeId of the page's panel.
        Assert.Null(game.Logic.PendingNotification);
        Assert.Equal("first", kind == "Readable" ? ReadableMenuPanel.NodeId : InspectionMenuPanel.NodeId);
        // If the panel does not come, the message names the one that is there instead.
        Assert.True(game.StepUntil(() => hud.Menu?.CurrentPanel?.SceneObject.Name == page, 120), hud.Menu?.CurrentPanel?.SceneObject.Name);
    }

    /// <summary>
    /// Debug mode stays off here, so SkipAllowed turning true between 0.2 s and 1 s shows the
    /// effect of the event at 0.3 s.
    /// </summary>
    [Fact]
    public void Skip_credits_lets_the_player_skip_and_its_prompt_skips_the_film()
    {
        using var game = Host(Scenes(new NodeEvent { Event = "SkipCredits", Time = 300, Type = NodeEventType.Bool, BoolValue = true }));
        game.PlayTo(0.2);
        Assert.False(game.Logic.SkipAllowed);
        game.PlayTo(1);
        Assert.True(game.Logic.SkipAllowed);
        Assert.True(game.Logic.SkipCreditsPanel!.ActiveSelf);
        game.Logic.SkipCredits();
        Assert.True(game.StepUntil(() => game.Logic.CurrentNode?.Id == "second", 30));
        // Leaving the node must also clear what its event switched on, the prompt and the roll.
        Assert.False(game.Logic.SkipCreditsPanel.ActiveSelf);
        Assert.False(game.Logic.CreditsRoll!.Rolling);
    }

    [Fact]
    public void The_credits_roll_follows_the_film_from_below_its_window_to_above_it_and_stops_with_a_paused_film()
    {
        using var game = Host(Scenes(new NodeEvent { Event = "SkipCredits", Time = 1000, Type = NodeEventType.Bool, BoolValue = true }));
        var roll = game.Logic.CreditsRoll!;
        game.PlayTo(0.5);
        Assert.False(roll.Rolling);
        // 0.1 s after the event at 1 s, so the roll must still be within the first tenth of the
        // window's height.
        game.PlayTo(1.1);
        Assert.True(roll.Rolling);
        float Y() => roll.Column!.AnchoredPosition.Y;
        // The film lasts 10 s: the roll enters at the window's bottom and its last line leaves the top before the end.
        Assert.InRange(Y(), roll.WindowHeight * 0.9f, roll.WindowHeight);
        // Y falls as the film runs: it is close to WindowHeight just after the event and reaches
        // -ColumnHeight once the whole column has passed the top. In mid-film it must lie between
        // the two.
        game.PlayTo(5);
        var middle = Y();
        Assert.InRange(middle, -roll.ColumnHeight, roll.WindowHeight * 0.9f);
        game.Logic.Video!.Pause();
        // The condition is never true, so this just uses up its 30 steps. The position must then
        // be exactly the same, which holds because the roll follows the film's time and not the
        // frames.
        game.StepUntil(() => false, 30);
        Assert.Equal(middle, Y());
        game.Logic.Video.Resume();
        // The roll is over CREDITS_ROLL_TAIL seconds before the end of the 10 s film; this looks
        // 0.05 s after that point.
        game.PlayTo(10 - GameLogic.CREDITS_ROLL_TAIL + 0.05);
        Assert.Equal(-roll.ColumnHeight, Y(), 1);
    }

    /// <summary>
    /// Compared as plain text, "Scene 10" would come before "Scene 2"; by value 2 comes before 10,
    /// and "Scene 2b" follows "Scene 2". The branch node is left out.
    /// </summary>
    [Fact]
    public void The_scene_list_orders_numbers_by_value_and_leaves_out_nodes_that_show_no_film()
    {
        var nodes = new[]
        {
            new NodeData { Id = "a", Title = "Scene 10", Type = NodeType.Video },
            new NodeData { Id = "b", Title = "Scene 2", Type = NodeType.Video },
            new NodeData { Id = "c", Title = "Scene 2b", Type = NodeType.Video },
            new NodeData { Id = "d", Title = "Branch 1", Type = NodeType.Branch },
            new NodeData { Id = "e", Title = "Intro", Type = NodeType.Video },
        };
        Assert.Equal(["Intro", "Scene 2", "Scene 2b", "Scene 10"], GameLogic.SceneSelectNodes(nodes).Select(n => n.Title));
    }

    /// <summary>
    /// The separator depends on the description: without one, the body stands alone with no empty
    /// lines above it.
    /// </summary>
    [Theory]
    [InlineData("", "The body", "The body")]
    [InlineData("What happens", "The body", "What happens\n\nThe body")]
    [InlineData("", "", "")]
    public void The_debug_panel_shows_the_description_a_blank_line_and_the_body(string description, string body, string expected)
        => Assert.Equal(expected, DebugPanel.BodyOf(new NodeData { Description = description, Body = body }));

    [Fact]
    public void The_debug_menu_jumps_to_a_scene_and_the_overlay_names_the_watched_variables()
    {
        var story = new TestStory();
        var one = story.Video("one", defaultTarget: "two");
        story.Video("two");
        story.Video("three");
        story.Link(one, "Go on", "two");
        story.Document.Variables["v1"] = new Variable { Id = "v1", Name = "Trust", Type = VariableType.Number, InitialValueNumber = 3 };
        HUD.DebugMode = true;
        using var game = Host(story.Document);
        // An id the story does not have gets a line of its own in the overlay and does not stop
        // the others from being shown.
        game.Logic.DebugVariableIds = ["v1", "nope"];
        game.PlayTo(0.5);
        Assert.Equal("Trust: 3\nUnknown variable: nope\n", game.Logic.VariableInfo());
        // Press and release are posted with a frame between them, so the key is seen as down for
        // one frame.
        game.Engine.Post(() => game.Engine.Input.KeyDown(Key.F1));
        game.Host.StepFrames(1);
        game.Engine.Post(() => game.Engine.Input.KeyUp(Key.F1));
        game.Host.StepFrames(1);
        Assert.True(game.Logic.DebugMenuShown);
        Assert.Equal([GameLogic.DEBUG_CHAPTER_SELECT, GameLogic.DEBUG_SCENE_SELECT, GameLogic.DEBUG_UNLOCK_DIRECTORY], game.Logic.DebugButtonLabels);
        Assert.True(game.Logic.PressDebugButton(GameLogic.DEBUG_SCENE_SELECT));
        // The labels are sorted, and "(*)" marks the scene now playing. No link leads to "three",
        // so reaching it shows that the jump does not depend on the story's links.
        Assert.Equal(["one (*)", "three", "two"], game.Logic.DebugButtonLabels);
        Assert.True(game.Logic.PressDebugButton("three"));
        Assert.False(game.Logic.DebugMenuShown);
        Assert.True(game.StepUntil(() => game.Logic.ShowingNode?.Id == "three", 120));
        Assert.Contains("three", game.Film.Played);
    }

    [Fact]
    public void A_node_whose_pack_has_not_arrived_waits_after_the_film_with_the_download_panel_until_continue()
    {
        var story = new TestStory();
        story.Video("C1_Ferry", windowStartMs: 2000, durationMs: 2000, defaultTarget: "C2_Station");
        story.Video("C2_Station");
        using var game = Host(story.Document);
        var delivery = new ScriptedDelivery();
        AssetDeliveryService.Set(game.Engine, delivery);
        var install = StreamingInstallManager.Instance!;
        // The first film counts as installed from the start, while the second belongs to a pack
        // that the scripted delivery has not supplied.
        install.AlwaysIncludedFiles = ["C1_Ferry"];
        install.Chapters = [new StreamingInstallChapter { AndroidAssetPack = "Chapter2", Files = ["C2_Station"] }];
        // Initialize runs as a task over several frames, so the test has to step until it reports
        // that it is done.
        game.Logic.StartTask(install.Initialize());
        Assert.True(game.StepUntil(() => install.Initialized, 120));

        // The window closes at 4 s with the default choice; the next node is reached but its film is not opened.
        Assert.True(game.StepUntil(() => game.Logic.CurrentNode?.Id == "C2_Station", 600));
        Assert.Equal("C2_Station", game.Logic.StreamingInstallNode?.Id);
        var panel = game.Logic.StreamingInstallPanel!;
        Assert.False(panel.SceneObject.ActiveSelf);     // the current film plays on to its end first
        Assert.True(game.StepUntil(() => panel.SceneObject.ActiveSelf, 900));
        // The film may have been paused at its end or have stopped by itself; either will do.
        Assert.True(game.Film.IsPaused || !game.Film.IsPlaying);
        Assert.DoesNotContain("C2_Station", game.Film.Played);
        Assert.False(panel.ContinueButton!.Interactable);

        // Plays the part of a finished download: the pack's request turns available and names a
        // file.
        var request = delivery.Requests["Chapter2"];
        request.Status = AssetPackStatus.Available;
        request.PackFilePath = Path.Combine(GameEngine.Current.Folders.StreamingAssetsPath, "packs", "Chapter2.zip");
        Assert.True(game.StepUntil(() => panel.ContinueButton.Interactable, 180)); // the manager's second and the panel's half second
        // The pack's arrival only enables the button; the next film starts after Continue.
        game.Logic.StreamingInstallContinue();
        Assert.True(game.StepUntil(() => game.Logic.ShowingNode?.Id == "C2_Station", 120));
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.False(game.Logic.StreamingInstallWaiting);
    }

    [Fact]
    public void A_node_whose_pack_has_not_arrived_reached_by_a_skip_waits_at_once_and_the_panel_is_refreshed_every_half_second()
    {
        var story = new TestStory();
        story.Video("C1_Ferry", windowStartMs: 2000, durationMs: 4000, defaultTarget: "C2_Station");
        story.Video("C2_Station");
        // With a film of 20 s, a skip at 3 s is far from the end, so a panel that appears within a
        // few steps cannot be due to the film running out.
        using var game = Host(story.Document, f => f.Durations["C1_Ferry"] = 20);
        var delivery = new ScriptedDelivery();
        AssetDeliveryService.Set(game.Engine, delivery);
        var install = StreamingInstallManager.Instance!;
        install.AlwaysIncludedFiles = ["C1_Ferry"];
        install.Chapters = [new StreamingInstallChapter { AndroidAssetPack = "Chapter2", Files = ["C2_Station"] }];
        game.Logic.StartTask(install.Initialize());
        Assert.True(game.StepUntil(() => install.Initialized, 120));
        HUD.DebugMode = true;
        try
        {
            Assert.True(game.StepUntil(() => game.Logic.SkipAllowed));
            game.PlayTo(3);
            game.Logic.SkipButtonPressed();
            var panel = game.Logic.StreamingInstallPanel!;
            Assert.True(game.StepUntil(() => panel.SceneObject.ActiveSelf, 5));
            // At once: the current film stops where the skip found it, long before its end.
            Assert.True(game.Film.IsPaused);
            Assert.InRange(game.Film.CurrentTime, 3, 3.2);
            Assert.True(game.Logic.StreamingInstallWaiting);
            Assert.DoesNotContain("C2_Station", game.Film.Played);

            // Each half second of game time the wait shows the panel again and refreshes it: hidden right after a
            // refresh, it stays hidden for just under half a second.
            for (var i = 0; i < 3; i++)
            {
                panel.SceneObject.SetActive(false);
                game.Host.StepFrames(1);
                // The first hiding falls at an unknown point between two refreshes. Waiting for
                // the panel to return lines the test up with a refresh, from which the next half
                // second can be measured.
                Assert.True(game.StepUntil(() => panel.SceneObject.ActiveSelf, 40));
                panel.SceneObject.SetActive(false);
                // Hidden right after a refresh, the panel must still be hidden at 0.45 s and be
                // back at 0.55 s, which puts the next refresh between the two.
                game.Host.StepSeconds(GameLogic.STREAMING_INSTALL_REFRESH - 0.05);
                Assert.False(panel.SceneObject.ActiveSelf);
                game.Host.StepSeconds(0.1);
                Assert.True(panel.SceneObject.ActiveSelf);
            }
            // The film must not have moved on during the wait.
            Assert.InRange(game.Film.CurrentTime, 3, 3.2);
        }
        finally
        {
            HUD.DebugMode = false;
        }
    }
}
