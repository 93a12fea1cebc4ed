using Halcyra.Engine;
using Halcyra.Engine.Sdl;
using Halcyra.Engine.UI;
using Halcyra.Input;
using Halcyra.Localization;
using Halcyra.UI;
using SDL;
using Xunit;
using static SDL.SDL3;

namespace Halcyra.Game.Tests.Gallery;

[Collection(SdlWindow.NAME)]
public sealed unsafe class GalleryTests
{
    private static PanelManager Manager() => SceneObject.FindFirstObjectOfType<PanelManager>()!;
    /// <summary>
    /// Gives null while there is no event system or nothing is selected, so waiting loops may poll
    /// it before the scene is up.
    /// </summary>
    private static string? Selected() => EventSystem.Current?.CurrentSelectedObject?.Name;

    [Fact]
    public void Keyboard_walks_the_gallery_switches_the_language_live_and_reaches_the_glyph_page()
    {
        using var host = new HeadlessHost();
        GalleryHosts.Register(host.Engine);
        host.Engine.Scenes.LoadScene(GalleryScene.NAME);
        Assert.True(host.StepUntil(() => Selected() == "Start", 120));
        var input = host.Engine.Input;
        // The key stays down for one step so that it is seen as pressed, and the steps after the
        // release let the selection move before the next tap.
        void Tap(Key key)
        {
            input.KeyDown(key);
            host.Step();
            input.KeyUp(key);
            host.StepFrames(2);
        }

        for (var i = 0; i < 6; i++) Tap(Key.Down);
        Assert.Equal("Language", Selected());
        var localization = LocalizationSystem.Instance!;
        Tap(Key.Right);
        Assert.Equal("fr", localization.CurrentLanguage);
        // Each tap moves one language on in the order en, fr, de, ar, so two more taps from French
        // reach Arabic.
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Equal("ar", localization.CurrentLanguage);
        var caption = SceneObject.FindObjectsOfType<LocalizedRichText>().First(l => l.LocalizationId == "Options_Language");
        Assert.True(caption.Label.RightToLeft);

        Tap(Key.Up);
        Assert.Equal("Name", Selected());
        // Name is five controls below Start, so five taps return to Start and the sixth wraps
        // round to Next.
        for (var i = 0; i < 6; i++) Tap(Key.Up);
        Assert.Equal("Next", Selected());
        // Gives the scroll view half a second to follow the selection before its position is
        // compared to two decimals.
        host.StepSeconds(0.5);
        var scroll = Manager().CurrentPanel!.GetComponent<ScrollView>()!;
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 2);
        Tap(Key.Enter);
        // Waits for the selection as well as the panel, so that Escape is not sent before the new
        // page has taken the focus.
        Assert.True(host.StepUntil(() => Manager().CurrentPanel?.SceneObject.Name == GalleryGlyphsPanel.NAME && Selected() == "LanguagePopup", 120));
        Tap(Key.Escape);
        Assert.True(host.StepUntil(() => Manager().CurrentPanel?.SceneObject.Name == GalleryControlsPanel.NAME, 120));
        // Read last so that it covers errors logged at any point of the walk.
        var errors = host.Engine.Log.Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message);
        Assert.Empty(errors);
    }

    [GalleryWindowFact]
    public void A_virtual_pad_drives_the_gallery_in_a_window_and_its_loss_is_reported()
    {
        using var host = GalleryHosts.Window();
        host.Engine.Scenes.LoadScene(GalleryScene.NAME);
        // Bounded to 120 frames, so a scene that never selects Start fails at the assertion below
        // instead of hanging.
        for (var i = 0; i < 120 && Selected() != "Start"; i++) host.RunFrame();
        Assert.Equal("Start", Selected());

        var id = SdlVirtualGamepad.Attach(0x054C, 0x09CC, "Gallery pad");
        host.RunFrame();
        // Setting virtual buttons needs an open joystick handle, which the test closes itself
        // before detaching the device.
        var joystick = SDL_OpenJoystick(id);
        Assert.True(joystick != null, SDL_GetError());
        // One frame runs with the button down and three after its release, so two presses in a row
        // count as separate ones.
        void Press(SDL_GamepadButton button)
        {
            SDL_SetJoystickVirtualButton(joystick, (int)button, true);
            host.RunFrame();
            SDL_SetJoystickVirtualButton(joystick, (int)button, false);
            for (var i = 0; i < 3; i++) host.RunFrame();
        }

        Press(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN);
        Assert.Equal("Size", Selected());
        var size = (ToggleControl)Manager().CurrentPanel!.ControlList[1];
        Press(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT);
        Assert.Equal(1, size.Index);
        Assert.Equal("PlayStation", SpriteManager.Instance!.CurrentDatabase?.Name);
        Assert.False(host.Engine.Input.CursorVisible);

        // Size is one below Start, so the first press returns to Start and the second wraps to
        // Next.
        Press(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP);
        Press(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP);
        Assert.Equal("Next", Selected());
        // At the host's target of 120 frames a second this is about a quarter of a second, time
        // for fades to settle before the picture is taken.
        for (var i = 0; i < 30; i++) host.RunFrame();
        var folder = Path.Combine(AppContext.BaseDirectory, "TestResults", "gallery");
        Directory.CreateDirectory(folder);
        host.SaveScreenshot(Path.Combine(folder, "controls-pad.png"));
        Press(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH);
        for (var i = 0; i < 60 && Selected() != "LanguagePopup"; i++) host.RunFrame();
        Assert.Equal(GalleryGlyphsPanel.NAME, Manager().CurrentPanel?.SceneObject.Name);
        for (var i = 0; i < 30; i++) host.RunFrame();
        host.SaveScreenshot(Path.Combine(folder, "glyphs-pad.png"));

        var lost = 0;
        void OnLost(InputDevice? d) => lost++;
        // The event is static, so the handler has to come off in the finally block or it would
        // outlive this test.
        InputSystem.ControllerDisconnected += OnLost;
        try
        {
            SDL_CloseJoystick(joystick);
            Assert.True(SDL_DetachVirtualJoystick(id), SDL_GetError());
            host.RunFrame();
            host.RunFrame();
            // Exactly one report is expected: none at all or a repeated one fails.
            Assert.Equal(1, lost);
        }
        finally
        {
            InputSystem.ControllerDisconnected -= OnLost;
        }
    }

    // The language list holds every language in its own name, each entry inside the dialog; in Arabic the gallery
    // is mirrored (captions on the right) and its fixed texts are localised.
    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    [InlineData("ja")]
    public void The_language_list_names_each_language_in_itself_inside_its_dialog(string language)
    {
        using var host = new HeadlessHost();
        GalleryHosts.Register(host.Engine);
        // Texts are measured further down, and that check throws when no text renderer is
        // installed.
        _ = Halcyra.Engine.Text.TextSystem.Install();
        host.Engine.Scenes.LoadScene(GalleryScene.NAME);
        Assert.True(host.StepUntil(() => Selected() == "Start", 120));
        LocalizationSystem.Instance!.CurrentLanguage = language;
        Manager().ShowPanel(GalleryGlyphsPanel.NAME);
        Assert.True(host.StepUntil(() => Manager().CurrentPanel?.SceneObject.Name == GalleryGlyphsPanel.NAME, 120));
        host.StepFrames(30);
        var popup = SceneObject.FindObjectsOfType<LanguagePopupControl>().Single();
        var dialog = popup.PopupDialog!;
        dialog.Show(popup, _ => { });
        host.StepFrames(30);
        // Rectangles and texts are read only after this, because laying out a frame is what makes
        // them current.
        Layout.LayoutCheck.Lay(host.Engine, 1920, 1080);

        var names = dialog.Items.Select(i => i.Label!.Label.Text).ToList();
        // The expected names are the same in each language case, since an entry is written in its
        // own language.
        Assert.Equal(["English", "Français", "Deutsch", "العربية", "日本語"], names);
        var box = RectTransform.Of(dialog.SceneObject.Children.Single(c => c.Name == "Box")).WorldRect;
        foreach (var item in dialog.Items)
        {
            var r = RectTransform.Of(item.SceneObject).WorldRect;
            Assert.True(r.X >= box.X && r.XMax <= box.XMax && r.Y >= box.Y && r.YMax <= box.YMax, $"{item.SceneObject.Name} at {r} leaves the dialog {box}");
        }
        Assert.Empty(Layout.LayoutCheck.TextOutsideItsRectangle(dialog.SceneObject));

        var title = SceneObject.FindObjectsOfType<LocalizedRichText>().First(l => l.LocalizationId == "Gallery_Title");
        Assert.Equal("Halcyra · " + LocalizationSystem.Instance.GetText("Gallery_Title", language), title.Label.Text);
        var caption = SceneObject.FindObjectsOfType<LocalizedRichText>(true).First(l => l.LocalizationId == "Gallery_Name");
        var canvasWidth = Layout.LayoutCheck.CanvasSize(caption.Label.RectTransform).X;
        var captionCentre = caption.Label.RectTransform.WorldRect.CenterX;
        Assert.True(language == "ar" ? captionCentre > canvasWidth / 2 : captionCentre < canvasWidth / 2, $"the caption's centre {captionCentre:0} of {canvasWidth:0}");
        // The toggles' arrows point outwards on either side: mirrored, the authored right arrow points left.
        var rightArrow = SceneObject.FindObjectsOfType<MirroredSprite>(true).First(m => m.SceneObject.Parent?.Name == "Right");
        Assert.Equal(language == "ar" ? "ArrowLeft" : "ArrowRight", rightArrow.Target!.Sprite!.Name);
    }
}
