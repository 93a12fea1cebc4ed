/*
 * Checks that the input service, the button glyphs and the language control react to device
 * changes and to the current language. Host builds an engine with the authored content registered;
 * reading an Instance property then brings the service up, so tests do that before sending raw
 * input. Raw events take effect on the next host step, which is why a step precedes the assertions
 * that depend on them.
 */
using Halcyra.Core.Internal;
using Halcyra.Engine;
using Halcyra.Input;
using Halcyra.Localization;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Core.Tests.UI;

public sealed class InputServiceTests
{
    /// <summary>
    /// The add-on registry is static, so it is reset before registering, or entries from an earlier
    /// test's host could remain. The caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        CoreAddonRegistry.ResetForTests();
        AuthoredContent.Register(host.Engine, typeof(InputSystem).Assembly);
        return host;
    }

    [Fact]
    public void Losing_the_pad_raises_controller_disconnected_once_per_loss_and_the_cursor_follows_the_device()
    {
        using var host = Host();
        var input = InputSystem.Instance!;
        var lost = 0;
        void OnLost(InputDevice? d) => lost++;
        // The event is static and would keep the handler after the test, so the finally block
        // removes it even when an assertion fails.
        InputSystem.ControllerDisconnected += OnLost;
        try
        {
            var raw = host.Engine.Input;
            raw.AddGamepad(3, "Pad", GamepadLayout.Xbox);
            // A button press, not just plugging in, makes the pad the device in use and hides the
            // cursor.
            raw.GamepadButtonChange(3, GamepadButton.South, true);
            host.Step();
            Assert.False(raw.CursorVisible);
            raw.RemoveGamepad(3);
            host.Step();
            // Adding the pad back under the same id arms the event again: two losses give a count
            // of 2.
            raw.AddGamepad(3, "Pad", GamepadLayout.Xbox);
            raw.GamepadButtonChange(3, GamepadButton.South, true);
            host.Step();
            raw.RemoveGamepad(3);
            host.Step();
            Assert.Equal(2, lost);
            // Mouse movement alone is enough to bring the cursor back.
            raw.MouseMove(10, 10);
            host.Step();
            Assert.True(raw.CursorVisible);
            Assert.NotNull(input.Pause);
            Assert.NotNull(input.Directory);
        }
        finally
        {
            InputSystem.ControllerDisconnected -= OnLost;
        }
    }

    [Fact]
    public void The_glyph_service_is_made_when_first_asked_for_and_then_follows_the_pad_already_in_use()
    {
        using var host = Host();
        // The property is read for its side effect of creating the input service; the value is not
        // needed.
        _ = InputSystem.Instance;
        var raw = host.Engine.Input;
        raw.AddGamepad(1, "DualSense", GamepadLayout.PlayStation);
        raw.GamepadButtonChange(1, GamepadButton.South, true);
        host.Step();
        // The sprite databases are not read for the input service alone.
        Assert.False(SpriteManager.InstanceExists);

        var sprites = SpriteManager.Instance!;
        // The pad was pressed before the glyph service existed, so it must pick up the device
        // already in use instead of waiting for the next change.
        host.Step();
        Assert.Equal("PlayStation", sprites.CurrentDatabase?.Name);
        Assert.Equal("Cross", sprites.GetSpriteAndHandle("Submit", SpriteMode.ActiveDevice).Handle);
        // Pressing Space switches to keyboard glyphs, but the answer is the key bound to Submit,
        // Enter, not the key that was pressed.
        raw.KeyDown(Key.Space);
        host.Step();
        Assert.Equal("Enter", sprites.GetSpriteAndHandle("Submit", SpriteMode.ActiveDevice).Handle);
    }

    [Fact]
    public void Glyphs_follow_the_device_family_derived_layouts_and_variants()
    {
        using var host = Host();
        _ = InputSystem.Instance;
        var sprites = SpriteManager.Instance!;
        var changes = 0;
        sprites.OnSpriteDatabaseChanged += () => changes++;
        host.Step();
        var raw = host.Engine.Input;

        var keyboard = sprites.GetSpriteAndHandle("Submit", SpriteMode.ActiveDevice);
        Assert.Equal("enter", keyboard.Sprite?.Name);
        Assert.Equal("Enter", keyboard.Handle);

        raw.AddGamepad(1, "DualSense", GamepadLayout.PlayStation);
        raw.GamepadButtonChange(1, GamepadButton.South, true);
        host.Step();
        Assert.Equal("PlayStation", sprites.CurrentDatabase?.Name);
        var pad = sprites.GetSpriteAndHandle("Submit", SpriteMode.ActiveDevice);
        Assert.Equal("Cross", pad.Handle);
        // The variant selects another sprite of the same button, here the one ending in
        // "_pressed".
        Assert.Equal("buttonSouth_pressed", sprites.GetSpriteAndHandle("Submit", SpriteMode.ActiveDevice, null, "Pressed").Sprite?.Name);
        Assert.Equal("Options", sprites.GetSpriteAndHandle("Pause", SpriteMode.AlwaysGamepad).Handle);

        raw.KeyDown(Key.Space);
        host.Step();
        Assert.Equal("escape", sprites.GetSpriteAndHandle("Cancel", SpriteMode.ActiveDevice).Sprite?.Name);
        // Keyboard, pad and keyboard again make at least three changes; the bound leaves room for
        // extra notifications.
        Assert.True(changes >= 3);

        // Lookups that fail return the shared Missing entry instead of null or an exception. The
        // unknown name is also logged.
        Assert.Same(SpriteManagerEntry.Missing, sprites.GetSpriteAndHandle("", SpriteMode.ActiveDevice));
        Assert.Same(SpriteManagerEntry.Missing, sprites.GetSpriteAndHandle("NoSuchAction", SpriteMode.ActiveDevice));
        Assert.Contains(host.Engine.Log.Entries, e => e.Message.Contains("Key 'NoSuchAction' not found in cache"));
    }

    [Fact]
    public void Language_toggle_switches_the_current_language_and_shows_its_native_name()
    {
        using var host = Host();
        var localization = LocalizationSystem.Instance!;
        LanguageControl control = null!;
        Halcyra.Engine.UI.Label? label = null;
        var menu = new MenuFixture(host, firstButtons: 0, build: m =>
        {
            var rect = Halcyra.Engine.UI.RectTransform.Create("Language", m.First.SceneObject);
            rect.SceneObject.AddComponent<Halcyra.Engine.UI.Image>();
            control = rect.SceneObject.AddComponent<LanguageControl>();
            label = Halcyra.Engine.UI.RectTransform.Create("Value", rect.SceneObject).SceneObject.AddComponent<Halcyra.Engine.UI.Label>();
            control.m_ItemLabelLegacy = label;
            m.First.m_ControlList.Add(control);
        });
        menu.Show("First");
        Assert.Equal(["en", "fr", "de", "ar", "ja"], control.m_LanguageIds);
        // Fixes the starting point, so one step to the right lands on "fr", the next id in the
        // list.
        control.LanguageId = "en";
        menu.Tap(Key.Right);
        Assert.Equal("fr", localization.CurrentLanguage);
        Assert.Equal("Français", label!.Text);
        // An id that is not in the list leaves the current language as it was.
        control.LanguageId = "xx";
        Assert.Equal("fr", localization.CurrentLanguage);
    }
}
