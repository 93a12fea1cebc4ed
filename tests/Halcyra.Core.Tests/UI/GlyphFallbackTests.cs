/*
 * Tests how SpriteManager finds the picture for an input action and what the prompts show when
 * there is none. The first test builds actions, a PlayerInput and two prompts, puts a database
 * with a single entry in front of the others, and compares GetSpriteAndHandle with what
 * SpriteOrText and SpriteOrDefault display. The second asks FindDatabase directly, to show how a
 * device layout is matched by name or by descent. Both clear the addon registry and register the
 * authored content before they touch SpriteManager.Instance.
 */
using Halcyra.Core.Internal;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Core.Tests.UI;

/// <summary>Glyphs of actions whose bindings do not all have a picture, and the prompts' fallbacks.</summary>
public sealed class GlyphFallbackTests
{
    [Fact]
    public void An_action_shows_the_glyph_of_its_first_binding_with_one_and_prompts_fall_back_to_text_or_the_default()
    {
        using var host = new HeadlessHost();
        // The registry is reached through static members, so what an earlier test left there is
        // cleared before the content is registered. SpriteManager.Instance is read only after both
        // steps.
        CoreAddonRegistry.ResetForTests();
        AuthoredContent.Register(host.Engine, typeof(SpriteManager).Assembly);
        var south = new Sprite("south", Texture2D.White);
        var fallback = new Sprite("fallback", Texture2D.White);
        InputAction jump = null!;
        PlayerInput player = null!;
        SpriteOrText text = null!;
        SpriteOrDefault picture = null!;
        Label label = null!;
        Image textImage = null!, defaultImage = null!;
        host.Engine.Build(() =>
        {
            var actions = new InputActionSet();
            // Only the second gamepad binding has a picture in the database.
            jump = actions.Add(new InputAction("Jump").AddBinding("<Gamepad>/leftStickPress").AddBinding("<Gamepad>/buttonSouth"));
            actions.Add(new InputAction("Wave").AddBinding("<Gamepad>/select"));
            player = new SceneObject("Player").AddComponent<PlayerInput>();
            // Turned off so the bindings stay as this test lists them.
            player.LoadOverridesOnAwake = false;
            player.Actions = actions;
            var prompts = new SceneObject("Prompts");
            text = new SceneObject("Text", prompts).AddComponent<SpriteOrText>();
            textImage = new SceneObject("Image", text.SceneObject).AddComponent<Image>();
            label = new SceneObject("Label", text.SceneObject).AddComponent<Label>();
            (text.m_ImageElement, text.m_TextElementLegacy, text.m_Mode) = (textImage, label, SpriteMode.AlwaysGamepad);
            picture = new SceneObject("Picture", prompts).AddComponent<SpriteOrDefault>();
            defaultImage = new SceneObject("Image", picture.SceneObject).AddComponent<Image>();
            (picture.m_ImageElement, picture.m_DefaultSprite, picture.m_Mode) = (defaultImage, fallback, SpriteMode.AlwaysGamepad);
        });
        var sprites = SpriteManager.Instance!;
        var database = new SpriteDatabase { m_DeviceLayoutNames = ["TestPad"] };
        database.m_Entries.Add(new SpriteDatabaseEntry { m_BindingPath = "<Gamepad>/buttonSouth", m_Sprite = south });
        // Placed first and selected through the layout override, so lookups use this database and
        // its one entry.
        sprites.m_Databases.Insert(0, database);
        sprites.GamepadLayoutOverride = "TestPad";
        sprites.SetPlayerInput(player);
        host.Step();

        // The left stick press comes first but has no entry, so the search goes on to buttonSouth
        // and returns its picture.
        var entry = sprites.GetSpriteAndHandle("Jump", SpriteMode.AlwaysGamepad);
        Assert.Same(south, entry.Sprite);
        // The first binding is still there by its id, as text.
        var first = sprites.GetSpriteAndHandle(new SpriteActionReference(jump, "", jump.Bindings[0].Id), SpriteMode.AlwaysGamepad);
        Assert.Null(first.Sprite);
        Assert.False(string.IsNullOrEmpty(first.Handle));
        // The handle belongs to the binding that was picked, so it differs between the second
        // binding found above and the first one asked for by id.
        Assert.NotEqual(entry.Handle, first.Handle);

        // An action without any glyph: its binding's name as text, or the default picture.
        var wave = sprites.GetSpriteAndHandle("Wave", SpriteMode.AlwaysGamepad);
        // No binding of "Wave" has an entry, so only the handle is left to show.
        Assert.Null(wave.Sprite);
        text.FormatString = "[{0}]";
        // Setting ActionName refreshes the prompt at once: no frame is stepped between here and
        // the checks.
        text.ActionName = "Wave";
        picture.ActionName = "Wave";
        Assert.False(textImage.SceneObject.ActiveSelf);
        // The text prompt puts the handle into its format, with the image hidden so that the two
        // never show together.
        Assert.Equal("[" + wave.Handle + "]", label.Text);
        Assert.True(label.SceneObject.ActiveSelf);
        // The picture prompt has no text to fall back on, so its image stays visible with the
        // default sprite.
        Assert.Same(fallback, defaultImage.Sprite);
        Assert.True(defaultImage.SceneObject.ActiveSelf);

        // With a glyph the same prompts show the picture and no text.
        text.ActionName = "Jump";
        picture.ActionName = "Jump";
        Assert.True(textImage.SceneObject.ActiveSelf);
        Assert.Same(south, textImage.Sprite);
        Assert.False(label.SceneObject.ActiveSelf);
        Assert.Same(south, defaultImage.Sprite);
    }

    [Fact]
    public void A_pad_whose_layout_derives_from_a_listed_one_uses_that_database_and_an_exact_listing_comes_first()
    {
        using var host = new HeadlessHost();
        CoreAddonRegistry.ResetForTests();
        AuthoredContent.Register(host.Engine, typeof(SpriteManager).Assembly);
        var sprites = SpriteManager.Instance!;
        var family = new SpriteDatabase { m_DeviceLayoutNames = ["", InputLayouts.DUALSHOCK] };
        var exact = new SpriteDatabase { m_DeviceLayoutNames = [InputLayouts.SWITCH_PRO] };
        // The family database stands first, so finding the other one for the Switch Pro layout
        // does not come from list order.
        sprites.m_Databases = [family, exact];
        // A precondition for the next check: DualSense is not listed by name, so its match can
        // only come from being based on DualShock.
        Assert.True(InputLayouts.IsBasedOn(InputLayouts.DUALSENSE, InputLayouts.DUALSHOCK));
        Assert.Same(family, sprites.FindDatabase(InputLayouts.DUALSENSE));
        Assert.Same(family, sprites.FindDatabase(InputLayouts.DUALSHOCK));
        Assert.Same(exact, sprites.FindDatabase(InputLayouts.SWITCH_PRO));
        // A layout that is only a gamepad in general matches no family.
        Assert.Null(sprites.FindDatabase(InputLayouts.XINPUT));
    }
}
