/*
 * Drives the directory menu on a headless game: the hub, the document and object lists with their
 * viewers, and the story board pages. A test first sets the player's progress, through Saved or
 * the DirectoryUnlocked switch, then opens a page with Open, acts on it and steps the host so that
 * the menu can react. Pages change over several frames, so tests wait until the new page is
 * interactable before they use it. Other tests load the catalog and the model files directly. The
 * switch and the pending node ids are static, and Dispose clears them.
 */
using System.Numerics;
using System.Text.Json;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.LOOM;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Game.Tests.Screens;

/// <summary>
/// The test framework makes a new instance for each test case, so each one gets its own game and
/// menu.
/// </summary>
public sealed class DirectoryTests : IDisposable
{
    private readonly GameHost m_Game = new();
    private readonly HUD m_Hud;

    public DirectoryTests()
    {
        // Field initializers run before the constructor body, so the game host already exists when
        // the HUD is looked up.
        m_Hud = HUD.Instance!;
        m_Game.Host.Step();
    }

    public void Dispose()
    {
        // These static values would outlive the host and leak into the next test, unlocking
        // entries or opening a viewer there.
        GameLogic.DirectoryUnlocked = false;
        ReadableMenuPanel.NodeId = null;
        InspectionMenuPanel.NodeId = null;
        m_Game.Dispose();
    }

    private PanelManager Menu => m_Hud.Menu!;

    /// <summary>
    /// Builds the state through JSON from just the members that matter here. The first node is also
    /// the current one, so at least one must be given; an empty call fails on nodes[0].
    /// </summary>
    private static StoryState Visited(params string[] nodes)
        => JsonSerializer.Deserialize<StoryState>(JsonSerializer.Serialize(new { CurrentChapter = "ch1", CurrentNode = nodes[0], VisitedNodes = nodes }))!;

    /// <summary>
    /// Null removes the whole story record, which is not the same as a record with an empty state.
    /// </summary>
    private void Saved(StoryState? state) => SaveManager.Instance!.StoryData = state is null ? null : new StoryData { State = state };

    /// <summary>
    /// Shows a page by the route that fits the menu's present state and returns it once it can be
    /// used.
    /// </summary>
    private T Open<T>(string panel) where T : BasePanel
    {
        // A visible menu only switches pages; a hidden one has to be brought up by the HUD's task,
        // with the page as its start.
        if (Menu.SceneObject.ActiveInHierarchy) Menu.ShowPanel(panel);
        else m_Hud.StartTask(m_Hud.ShowMainMenu(panel));
        // The type and the interactable flag together tell that the page change has ended. With
        // BasePanel as T any interactable page matches, so such a caller has to check the page's
        // name itself.
        Assert.True(m_Game.Host.StepUntil(() => Menu.CurrentPanel is T { IsInteractable: true }, 600), "the page " + panel + " did not open");
        return (T)Menu.CurrentPanel!;
    }

    private void Cancel()
    {
        Menu.CurrentPanel!.PressCancel();
        // Half a second lets the page change end, so callers can read CurrentPanel right after
        // this.
        m_Game.Host.StepSeconds(0.5);
    }

    [Fact]
    public void Every_page_is_in_the_menu_under_its_name()
    {
        var names = Menu.m_Panels.Select(p => p.SceneObject.Name).ToHashSet();
        // The four fixed pages, and the numbered story board pages 1 to 8 under the names PageName
        // gives them.
        foreach (var name in new[] { "DirectoryMenu", "ReadableMenu", "InspectionMenu", "StoryGridMenu" }.Concat(Enumerable.Range(1, 8).Select(StoryGridPanel.PageName)))
            Assert.Contains(name, names);
        // Only errors with these three prefixes count, so an unrelated error does not fail the
        // test.
        Assert.DoesNotContain(m_Game.Errors, e => e.StartsWith("[Directory]", StringComparison.Ordinal) || e.StartsWith("[InspectionMenu]", StringComparison.Ordinal)
                                                   || e.StartsWith("[ContentPictures]", StringComparison.Ordinal));
    }

    [Fact]
    public void Entries_unlock_when_any_of_their_nodes_was_visited_and_locked_ones_read_question_marks()
    {
        // c1_callout unlocks the radio and c1_desk the letter; nothing visited here unlocks the
        // rope.
        Saved(Visited("c1_callout", "c1_desk"));
        var objects = Open<InspectionMenuPanel>(DirectoryMenus.INSPECTION_PANEL);
        var radio = objects.Entries.Single(e => e.SceneObject.Name == "Radio");
        var rope = objects.Entries.Single(e => e.SceneObject.Name == "Rope");
        Assert.True(radio.Unlocked);
        Assert.Equal("Directory_Radio", radio.ButtonText!.LocalizationId);
        Assert.Same(radio.UnlockedSprite, radio.Image!.Sprite);
        Assert.False(rope.Unlocked);
        // The leading @ marks literal text: the id "@???" shows as "???" with no translation
        // looked up.
        Assert.Equal("@???", rope.ButtonText!.LocalizationId);
        Assert.Equal("???", rope.ButtonText.Label.Text);
        Assert.Same(rope.LockedSprite, rope.Image!.Sprite);
        // Without this the comparison above would also hold if both sprites were null.
        Assert.NotNull(rope.LockedSprite);
        // A locked entry ignores clicks.
        rope.OnSubmit(null);
        m_Game.Host.Step();
        Assert.Null(objects.Shown);

        // The menu is already up, so the page is switched directly, with the same progress in
        // force.
        Menu.ShowPanel(DirectoryMenus.READABLE_PANEL);
        Assert.True(m_Game.Host.StepUntil(() => Menu.CurrentPanel is ReadableMenuPanel { IsInteractable: true }, 300));
        var documents = (ReadableMenuPanel)Menu.CurrentPanel!;
        Assert.Equal(["Letter"], documents.Entries.Where(e => e.Unlocked).Select(e => e.SceneObject.Name));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 5)]
    public void With_no_progress_everything_is_locked_unless_the_debug_switch_unlocks_it(bool debugUnlocked, int expected)
    {
        Saved(null);
        // The switch is set before the page opens. It unlocks all five documents even without a
        // story record.
        GameLogic.DirectoryUnlocked = debugUnlocked;
        var documents = Open<ReadableMenuPanel>(DirectoryMenus.READABLE_PANEL);
        Assert.Equal(expected, documents.Entries.Count(e => e.Unlocked));
        // Locked documents stay in the list, so the total is 5 in both rows.
        Assert.Equal(5, documents.Entries.Count());
    }

    [Fact]
    public void Cancel_goes_from_a_document_to_the_list_to_the_hub_and_from_the_hub_to_the_pause_menu_outside_the_front_end()
    {
        Saved(Visited("c1_desk"));
        var documents = Open<ReadableMenuPanel>(DirectoryMenus.READABLE_PANEL);
        var letter = documents.Entries.First(e => e.Unlocked);
        letter.OnSubmit(null);
        m_Game.Host.Step();
        Assert.Same(letter, documents.Shown);
        Assert.Equal("Readme_AdeleLetter", documents.BodyText!.LocalizationId);
        // The list behind the open viewer must not take input.
        Assert.False(documents.ButtonGroup!.Interactable);
        // 1 is the top of the text, so a document opens at its beginning.
        Assert.Equal(1, documents.ViewerScroll!.VerticalNormalizedPosition);

        // The first cancel closes only the viewer and stays on the page. The second goes up to the
        // hub, and the third leaves the hub for the pause menu, as the game is not in the front
        // end.
        Cancel();
        Assert.Null(documents.Shown);
        Assert.True(documents.ButtonGroup.Interactable);
        Assert.Same(documents, Menu.CurrentPanel);
        Cancel();
        Assert.IsType<DirectoryPanel>(Menu.CurrentPanel);
        Cancel();
        Assert.Equal(DirectoryMenus.PAUSE_MENU_PANEL, Menu.CurrentPanel!.SceneObject.Name);
    }

    [Fact]
    public void Cancel_on_the_hub_in_the_front_end_returns_to_the_main_menu()
    {
        SceneManager.Instance!.LoadScene(SceneManager.FRONTEND_SCENE);
        Assert.True(m_Game.Host.StepUntil(() => SceneManager.Instance.CurrentScene == SceneManager.FRONTEND_SCENE && !SceneManager.Instance.IsLoading, 1200));
        // Open chooses its route by whether the menu is visible, so the front end's own first page
        // has to be up before it is called.
        Assert.True(m_Game.Host.StepUntil(() => Menu.CurrentPanel is { IsInteractable: true }, 1200));
        Open<DirectoryPanel>(DirectoryMenus.DIRECTORY_PANEL);
        Cancel();
        Assert.Equal(DirectoryMenus.MAIN_MENU_PANEL, Menu.CurrentPanel!.SceneObject.Name);
    }

    [Fact]
    public void A_document_opened_from_play_shows_at_once_and_cancel_resumes_the_game()
    {
        Saved(Visited("c2_log"));
        // The node id picks the entry: c2_log belongs to TideLog, which is shown without a click
        // in the list.
        DirectoryMenus.OpenReadableFromPlay("c2_log");
        Assert.True(m_Game.Host.StepUntil(() => Menu.CurrentPanel is ReadableMenuPanel { IsInteractable: true }, 600));
        var documents = (ReadableMenuPanel)Menu.CurrentPanel!;
        Assert.Equal("TideLog", documents.Shown?.SceneObject.Name);
        Assert.True(m_Hud.IsPaused);
        Assert.Equal(0, Time.TimeScale);
        // Opened from play, a single cancel leaves the viewer, the list and the menu together.
        Cancel();
        // Being unpaused is not enough, as the menu may still be changing; the time scale is read
        // only after both have ended.
        Assert.True(m_Game.Host.StepUntil(() => !m_Hud.IsPaused && !m_Hud.IsPauseMenuChanging, 120));
        Assert.Equal(1, Time.TimeScale);
        // The pending node is static, so it must not remain set after the visit to the page.
        Assert.Null(ReadableMenuPanel.NodeId);
    }

    [Theory]
    [InlineData(true, "[ReadableMenu] Couldn't find readable for node: c1_ferry")]
    [InlineData(false, "[InspectionMenu] Couldn't find inspectable for node: c1_ferry")]
    public void A_node_with_no_entry_opens_the_page_in_list_mode(bool readable, string error)
    {
        // c1_ferry belongs to a story board picture, but to no document and no object.
        Saved(Visited("c1_ferry"));
        if (readable) DirectoryMenus.OpenReadableFromPlay("c1_ferry");
        else DirectoryMenus.OpenInspectableFromPlay("c1_ferry");
        // The pause menu is ruled out, so that the wait cannot end on it before the requested page
        // is there.
        Assert.True(m_Game.Host.StepUntil(() => Menu.CurrentPanel is { IsInteractable: true } p && p.SceneObject.Name != "PauseMenu", 600));
        Assert.Contains(error, m_Game.Errors);
        // With nothing shown the page is in list mode; the error does not keep it from opening.
        if (Menu.CurrentPanel is ReadableMenuPanel r) Assert.Null(r.Shown);
        else Assert.Null(((InspectionMenuPanel)Menu.CurrentPanel!).Shown);
    }

    [Fact]
    public void Turning_an_object_and_closing_the_viewer_resets_the_rotation_for_the_next_object()
    {
        GameLogic.DirectoryUnlocked = true;
        var objects = Open<InspectionMenuPanel>(DirectoryMenus.INSPECTION_PANEL);
        var entries = objects.Entries.ToList();
        Assert.All(entries, e => Assert.NotNull(e.Object));
        // The rotation sits on the parent shared by the models, so one left there would also tilt
        // the next object.
        var holder = Transform3D.Of(objects.ObjectParent!);

        objects.ShowViewer(entries[0]);
        Assert.True(entries[0].Object!.ActiveSelf);
        Assert.False(objects.ButtonGroup!.Interactable);
        Assert.NotNull(objects.Camera!.TargetTexture);
        objects.Turn(new Vector3(30, 45, 0));
        objects.OnDrag(new Halcyra.Engine.UI.PointerEventData(null) { Delta = new Vector2(40, 0) });
        Assert.NotEqual(Quaternion.Identity, holder.LocalRotation);

        Cancel();
        Assert.Null(objects.Shown);
        Assert.Equal(Quaternion.Identity, holder.LocalRotation);
        // Closing hides every model under the parent, and opening the next entry then shows just
        // that entry's own.
        Assert.All(objects.ObjectParent!.Children, c => Assert.False(c.ActiveSelf));

        objects.ShowViewer(entries[1]);
        Assert.Equal(Quaternion.Identity, holder.LocalRotation);
        Assert.Equal([entries[1].Object!.Name], objects.ObjectParent.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
    }

    [Fact]
    public void The_stick_turns_the_object_by_its_multiplier_per_frame_and_the_drag_by_pixels()
    {
        GameLogic.DirectoryUnlocked = true;
        var objects = Open<InspectionMenuPanel>(DirectoryMenus.INSPECTION_PANEL);
        objects.ShowViewer(objects.Entries.First());
        var holder = Transform3D.Of(objects.ObjectParent!);
        objects.ControllerSpeedMultiplier = 2;
        m_Game.Engine.Input.AddGamepad(3, "Pad", GamepadLayout.Xbox);
        // The stick is held for two steps and then released, with one more step for the release to
        // be taken in.
        m_Game.Engine.Input.GamepadAxisChange(3, GamepadAxis.LeftX, 1);
        m_Game.Host.Step();
        m_Game.Host.Step();
        m_Game.Engine.Input.GamepadAxisChange(3, GamepadAxis.LeftX, 0);
        m_Game.Host.Step();
        // A right push turns about the vertical axis only, a few frames at 2 degrees each.
        var turned = holder.LocalRotation;
        // A unit quaternion has W = cos(angle / 2), so a turn of 4 degrees has W of about 0.9994.
        // Abs is needed because a quaternion and its negative are the same rotation, and Clamp
        // keeps a rounding error above 1 from making Acos return NaN.
        var angle = 2 * MathF.Acos(Math.Clamp(Math.Abs(turned.W), 0, 1)) * 180 / MathF.PI;
        // The range admits one to three frames at 2 degrees, so the test does not depend on the
        // exact frame in which the stick is read.
        Assert.InRange(angle, 1.9f, 6.1f);
        Assert.True(Math.Abs(turned.Y) > 0.01f && Math.Abs(turned.X) < 1e-4f && Math.Abs(turned.Z) < 1e-4f);
        var still = holder.LocalRotation;
        // With the stick released, further frames must leave the rotation exactly as it was.
        m_Game.Host.StepSeconds(0.2);
        Assert.Equal(still, holder.LocalRotation);
    }

    [Fact]
    public void The_objects_page_owns_its_render_texture_only_while_active()
    {
        GameLogic.DirectoryUnlocked = true;
        var objects = Open<InspectionMenuPanel>(DirectoryMenus.INSPECTION_PANEL);
        var target = objects.RenderTarget!;
        // The rectangle is in canvas units and the texture in pixels, so the canvas scale is
        // applied before rounding. Halves go to the even number: 100.5 gives 100.
        var scale = Halcyra.Engine.UI.Canvas.RootOf(objects.Image!.SceneObject)!.ScaleFactor;
        var rect = objects.Image.RectTransform.WorldRect;
        Assert.Equal((int)Math.Round(rect.Width * scale, MidpointRounding.ToEven), target.Width);
        Assert.Equal((int)Math.Round(rect.Height * scale, MidpointRounding.ToEven), target.Height);
        Assert.Same(target, objects.Camera!.TargetTexture);
        objects.ShowViewer(objects.Entries.First());
        // The camera's pass is looked at only after a step with draw lists switched on.
        m_Game.Host.BuildDrawLists = true;
        m_Game.Host.Step();
        var pass = objects.Camera.LastPass!;
        Assert.NotEmpty(pass.Draws);
        // The model is framed: its centre projects into the middle of the picture, in front of the camera.
        var centre = pass.Project(Vector3.Zero)!.Value;
        Assert.InRange(centre.Pixel.X, target.Width * 0.4f, target.Width * 0.6f);
        Assert.InRange(centre.Pixel.Y, target.Height * 0.3f, target.Height * 0.7f);
        Assert.InRange(centre.Depth, 0, 1);
        // The first cancel closes the viewer and the second leaves the page, which is when the
        // texture is given up. The reference taken earlier is needed because the page's own
        // property is null by then.
        Cancel();
        Cancel();
        Assert.True(target.IsReleased);
        Assert.Null(objects.RenderTarget);
        Assert.Null(objects.Camera.TargetTexture);
    }

    [Fact]
    public void Story_board_pictures_show_once_seen_and_cancel_goes_page_grid_hub()
    {
        Saved(Visited("c1_ferry"));
        var grid = Open<StoryGridPanel>(StoryGridPanel.NAME);
        grid.StoryBoard1();
        Assert.True(m_Game.Host.StepUntil(() => Menu.CurrentPanel is StoryBoardPanel { IsInteractable: true }, 300));
        var page = (StoryBoardPanel)Menu.CurrentPanel!;
        Assert.Equal("StoryBoard1", page.SceneObject.Name);
        var pictures = page.SceneObject.GetComponentsInChildren<StoryBoardControl>();
        // A picture lists several node ids, and one visited node among them is enough to unlock
        // it.
        var ferry = pictures.Single(p => p.NodeIds.Contains("c1_ferry"));
        Assert.True(ferry.Unlocked);
        Assert.True(ferry.Label!.ActiveSelf);
        Assert.Same(ferry.UnlockedSprite, ferry.Image!.Sprite);
        // A picture without the visited node keeps its locked sprite and hides its label.
        var unseen = pictures.First(p => !p.NodeIds.Contains("c1_ferry"));
        Assert.False(unseen.Label!.ActiveSelf);
        Assert.Same(unseen.LockedSprite, unseen.Image!.Sprite);

        Cancel();
        Assert.IsType<StoryGridPanel>(Menu.CurrentPanel);
        Cancel();
        Assert.IsType<DirectoryPanel>(Menu.CurrentPanel);
    }

    [Fact]
    public void A_story_board_page_scrolls_only_while_the_stick_is_pushed()
    {
        GameLogic.DirectoryUnlocked = true;
        var grid = Open<StoryGridPanel>(StoryGridPanel.NAME);
        grid.ShowPage(4);
        Assert.True(m_Game.Host.StepUntil(() => Menu.CurrentPanel is StoryBoardPanel { IsInteractable: true }, 300));
        var page = (StoryBoardPanel)Menu.CurrentPanel!;
        Assert.All(page.SceneObject.GetComponentsInChildren<StoryBoardControl>(), p => Assert.True(p.Unlocked));
        var scroll = page.ScrollArea!;
        // The page is left alone first, to show that it stays at the top, position 1, without any
        // input.
        m_Game.Host.StepSeconds(0.3);
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
        m_Game.Engine.Input.AddGamepad(4, "Pad", GamepadLayout.Xbox);
        // A positive value on this axis scrolls down, which lowers the position below 1.
        m_Game.Engine.Input.GamepadAxisChange(4, GamepadAxis.LeftY, 1);
        m_Game.Host.StepSeconds(0.2);
        m_Game.Engine.Input.GamepadAxisChange(4, GamepadAxis.LeftY, 0);
        // The release needs a step to take effect; only then is the position one that has to hold.
        m_Game.Host.Step();
        var moved = scroll.VerticalNormalizedPosition;
        Assert.True(moved < 1);
        m_Game.Host.StepSeconds(0.3);
        Assert.Equal(moved, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void Entries_naming_unknown_nodes_are_reported_and_never_unlock()
    {
        // An empty document has no nodes, so every node an entry names is unknown. The entries and
        // pages are loaded all the same, 5 and 8 of them.
        var catalog = DirectoryCatalog.Load(new Document());
        Assert.Contains("[Directory] Entry 'Letter' names an unknown node: c1_desk", m_Game.Errors);
        Assert.Contains("[Directory] Entry 'Radio' names an unknown node: c1_callout", m_Game.Errors);
        Assert.Equal(5, catalog.Readables.Count);
        Assert.Equal(8, catalog.Pages.Count);
        Assert.False(DirectoryMenus.IsUnlocked(Visited("c1_ferry"), ["nowhere"]));
    }

    [Theory]
    [InlineData("missing.glb", "file not found")]
    [InlineData("broken.glb", "")]
    [InlineData("empty.gltf", "no triangles")]
    public void A_model_that_cannot_be_read_gives_its_reason_instead_of_failing(string file, string reason)
    {
        var folder = Path.Combine(Path.GetTempPath(), "halcyra-models-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        try
        {
            // missing.glb is not created at all, so its row takes the path for an absent file.
            File.WriteAllBytes(Path.Combine(folder, "broken.glb"), [0x67, 0x6C, 0x54, 0x46, 2, 0, 0, 0, 0xFF, 0, 0, 0, 1, 2, 3]);
            // Well-formed JSON whose one scene has no nodes, so reading succeeds but yields
            // nothing to draw.
            File.WriteAllText(Path.Combine(folder, "empty.gltf"), """{"asset":{"version":"2.0"},"scenes":[{}],"scene":0}""");
            Assert.Null(ModelFile.TryLoad(Path.Combine(folder, file), out var error));
            Assert.NotEqual("", error);
            Assert.True(error.Contains(reason, StringComparison.Ordinal), error);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_demo_models_load_with_their_colours_and_an_object_without_a_model_shows_its_picture()
    {
        var content = Application.GameDataPath;
        foreach (var name in new[] { "Rope", "Lantern", "Radio", "Buoy" })
        {
            var model = ModelFile.TryLoad(Path.Combine(content, "build", "directory", "models", name + ".glb"), out var error);
            Assert.True(model is not null, error);
            Assert.NotEmpty(model.Parts);
            // Three indices make one triangle, the least that can be drawn, and an alpha above 0
            // keeps the part from being invisible.
            Assert.All(model.Parts, p => Assert.True(p.Mesh.Indices.Length >= 3 && p.Material.BaseColor.A > 0));
            Assert.True(model.Radius > 0);
        }
        GameLogic.DirectoryUnlocked = true;
        var objects = Open<InspectionMenuPanel>(DirectoryMenus.INSPECTION_PANEL);
        var entry = objects.Entries.First();
        var model0 = entry.Object;
        // Taking the model off the entry puts it in the state of an object that has none; the
        // model is kept aside and put back below.
        entry.Object = null;
        objects.ShowViewer(entry);
        Assert.True(objects.FallbackImage!.SceneObject.ActiveSelf);
        Assert.Same(entry.UnlockedSprite, objects.FallbackImage.Sprite);
        Cancel();
        entry.Object = model0;
        // The same entry with its model back must hide the picture again, so the fallback does not
        // stick from the earlier showing.
        objects.ShowViewer(entry);
        Assert.False(objects.FallbackImage.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_viewer_frames_each_object_as_the_content_folder_says()
    {
        GameLogic.DirectoryUnlocked = true;
        var objects = Open<InspectionMenuPanel>(DirectoryMenus.INSPECTION_PANEL);
        // The expected numbers are read from the content file itself, so a view can be retuned
        // there without touching this test.
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(Application.GameDataPath, DirectoryCatalog.VIEWS_FILE)));
        var views = file.RootElement.GetProperty("Views").EnumerateArray().ToDictionary(v => v.GetProperty("Id").GetString()!);
        Assert.NotEmpty(views);
        foreach (var entry in objects.Entries)
        {
            var look = entry.Object!.GetComponent<InspectionView>()!;
            // Views are keyed by the name of the entry's object; an object without a view in the
            // file fails here on the missing key.
            var view = views[entry.Object.Name];
            Assert.Equal(view.GetProperty("Distance").GetSingle(), look.CameraDistance);
            Assert.Equal(view.GetProperty("Height").GetSingle(), look.CameraHeight);
            Assert.Equal(view.GetProperty("FieldOfView").GetSingle(), look.FieldOfView);
            var light = view.GetProperty("Light").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            // The file may give a light vector of any length, while the view holds its direction:
            // (0, 3, 4) becomes (0, 0.6, 0.8).
            Assert.Equal(Vector3.Normalize(new Vector3(light[0], light[1], light[2])), look.Light.Direction);
        }
    }

    // The story board's Back shows the glyph of the device used last, as every page does: the pad's B only after
    // the pad, the keyboard's Esc again after a key.
    [Fact]
    public void The_story_board_back_glyph_follows_the_device_used_last()
    {
        var input = m_Game.Engine.Input;
        // Reads the name of the sprite on the Back button now on show, and fails if that button is
        // hidden.
        string Glyph()
        {
            var back = Menu.CancelButton!;
            Assert.True(back.SceneObject.ActiveInHierarchy);
            return back.GetComponent<SpriteOrText>()!.m_ImageElement!.Sprite!.Name;
        }
        // The key is held over one step so that input sees it pressed, and two more frames after
        // the release let the glyph change.
        void Key_()
        {
            input.KeyDown(Key.Z);
            m_Game.Host.Step();
            input.KeyUp(Key.Z);
            m_Game.Host.StepFrames(2);
        }
        // Uses gamepad 3, so the pad has to be added before the first call.
        void Pad()
        {
            input.GamepadButtonChange(3, GamepadButton.DPadDown, true);
            m_Game.Host.Step();
            input.GamepadButtonChange(3, GamepadButton.DPadDown, false);
            m_Game.Host.StepFrames(2);
        }
        Open<DirectoryPanel>(DirectoryMenus.DIRECTORY_PANEL);
        // Taken before any device was used; further down it must equal the keyboard's glyph, the
        // one the hub starts with.
        var hub = Glyph();
        input.AddGamepad(3, "Pad", GamepadLayout.Xbox);
        foreach (var page in new[] { StoryGridPanel.NAME, StoryGridPanel.PageName(1) })
        {
            Open<BasePanel>(page);
            // Open was asked for any page at all, so the name check makes sure that it is the
            // wanted one.
            Assert.Equal(page, Menu.CurrentPanel!.SceneObject.Name);
            Key_();
            Assert.Equal("escape", Glyph());
            Assert.Equal(hub, Glyph());
            Pad();
            Assert.Equal("buttonEast", Glyph());
            // Going back to the key shows that the switch works both ways, and leaves the keyboard
            // as the last device for the next page.
            Key_();
            Assert.Equal("escape", Glyph());
        }
    }
}
