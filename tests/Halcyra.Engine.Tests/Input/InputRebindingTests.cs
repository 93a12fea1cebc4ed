using Xunit;

namespace Halcyra.Engine.Tests.Input;

public sealed class InputRebindingTests
{
    // unit rebound, family, new control; then the refused unit and the action that took its last control (null: done).
    [Theory]
    [InlineData("Skip", InputFamily.Keyboard, "<Keyboard>/k", null, null)]
    [InlineData("Skip", InputFamily.Keyboard, "<Keyboard>/enter", "Skip", "Submit")]
    [InlineData("Cancel", InputFamily.Keyboard, "<Keyboard>/space", "Cancel", "Submit")]
    [InlineData("Restore", InputFamily.Keyboard, "<Keyboard>/upArrow", "Restore", "Navigate/up")]
    // Pause answers to Escape as Cancel does, but the two are never read on the same screen.
    [InlineData("Skip", InputFamily.Keyboard, "<Keyboard>/escape", "Skip", "Pause")]
    [InlineData("Restore", InputFamily.Keyboard, "<Keyboard>/escape", "Restore", "Cancel")]
    [InlineData("Restore", InputFamily.Keyboard, "<Keyboard>/tab", null, null)]
    [InlineData("Navigate/up", InputFamily.Keyboard, "<Keyboard>/downArrow", null, null)]
    [InlineData("Navigate/up", InputFamily.Keyboard, "<Keyboard>/enter", null, null)]
    [InlineData("Submit", InputFamily.Gamepad, "<Gamepad>/buttonWest", "Submit", "Skip")]
    [InlineData("Submit", InputFamily.Gamepad, "<Gamepad>/leftShoulder", null, null)]
    // The download panel reads its progress key beside submit and cancel.
    [InlineData("Cancel", InputFamily.Gamepad, "<Gamepad>/rightShoulder", "Cancel", "SayProgress")]
    [InlineData("SayProgress", InputFamily.Keyboard, "<Keyboard>/p", null, null)]
    [InlineData("Skip", InputFamily.Gamepad, "<Gamepad>/dpad/up", "Skip", "Navigate/up")]
    [InlineData("Cancel", InputFamily.Gamepad, "<Gamepad>/start", null, null)]
    public void A_rebinding_is_refused_only_when_an_action_would_have_no_control_of_its_own(string unit, InputFamily family, string path, string? refused, string? by)
    {
        var set = GameInputActions.CreateDefault();
        var binding = InputRebinding.RebindableBinding(set, unit, family)!;
        var before = binding.EffectivePath;
        var refusal = InputRebinding.TryRebind(set, binding, path, GameInputActions.SCREENS);
        Assert.Equal(refused, refusal?.Unit);
        Assert.Equal(by, refusal?.Other);
        Assert.Equal(refused is null ? path : before, binding.EffectivePath);
        Assert.Empty(InputRebinding.Check(set, GameInputActions.SCREENS));
    }

    [Fact]
    public void An_action_with_keys_of_its_own_left_may_share_one_and_an_undone_rebinding_clears_the_override()
    {
        var set = GameInputActions.CreateDefault();
        // P is Pause's second key: Submit may have it too, as both keep keys of their own (Space, Escape).
        var submit = InputRebinding.RebindableBinding(set, "Submit", InputFamily.Keyboard)!;
        Assert.Null(InputRebinding.TryRebind(set, submit, "<Keyboard>/p", GameInputActions.SCREENS));
        // Skip has one key, so taking Space from Submit would leave Skip none of its own.
        var skip = InputRebinding.RebindableBinding(set, "Skip", InputFamily.Keyboard)!;
        Assert.Equal("Skip", InputRebinding.TryRebind(set, skip, "<Keyboard>/space", GameInputActions.SCREENS)?.Unit);
        // Up is the arrow and W: moving the arrow onto Down leaves W as up's own key.
        var up = InputRebinding.RebindableBinding(set, "Navigate/up", InputFamily.Keyboard)!;
        Assert.Null(InputRebinding.TryRebind(set, up, "<Keyboard>/downArrow", GameInputActions.SCREENS));
        // ...but then W may not go to Submit as well.
        var w = InputRebinding.BindingsOf(set, "Navigate/up").First(b => b.Path == "<Keyboard>/w");
        var refusal = InputRebinding.TryRebind(set, w, "<Keyboard>/space", GameInputActions.SCREENS);
        Assert.Equal(("Navigate/up", "<Keyboard>/downArrow", "Navigate/down"), (refusal?.Unit, refusal?.Control, refusal?.Other));
        // Back to the authored path clears the override.
        Assert.Null(InputRebinding.TryRebind(set, up, "<Keyboard>/upArrow", GameInputActions.SCREENS));
        Assert.Null(up.OverridePath);
    }

    [Theory]
    [InlineData("Navigate/up", InputFamily.Gamepad)]
    [InlineData("Navigate", InputFamily.Keyboard)]
    [InlineData("Nothing", InputFamily.Keyboard)]
    public void Sticks_the_d_pad_as_a_whole_and_unknown_actions_offer_nothing_to_rebind(string unit, InputFamily family)
        => Assert.Null(InputRebinding.RebindableBinding(GameInputActions.CreateDefault(), unit, family));

    [Fact]
    public void A_control_of_another_family_is_no_rebinding()
    {
        var set = GameInputActions.CreateDefault();
        var submit = InputRebinding.RebindableBinding(set, "Submit", InputFamily.Keyboard)!;
        Assert.Throws<ArgumentException>(() => InputRebinding.TryRebind(set, submit, "<Gamepad>/buttonNorth", GameInputActions.SCREENS));
        Assert.Throws<ArgumentException>(() => InputRebinding.TryRebind(set, submit, "<Keyboard>/noSuchKey", GameInputActions.SCREENS));
    }
}
