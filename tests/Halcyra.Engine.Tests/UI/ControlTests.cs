/*
 * Drives a slider and a toggle with raw mouse and key input, stepping the host after each change
 * so the event system sees every press, move and release in its own frame.
 */
using System.Numerics;
using Halcyra.Engine.UI;
using Xunit;

namespace Halcyra.Engine.Tests.UI;

public sealed class ControlTests
{
    [Fact]
    public void Slider_follows_a_mouse_drag_and_keyboard_steps_and_toggle_flips_on_click_and_submit()
    {
        using var host = new HeadlessHost();
        var ui = new UITestScene(host);
        var slider = ui.Add<Slider>("Slider", new Vector2(100, 100), new Vector2(400, 40));
        var fill = RectTransform.Create("Fill", slider.SceneObject).Stretch();
        slider.FillRect = fill;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var toggle = ui.Add<Toggle>("Toggle", new Vector2(100, 300), new Vector2(60, 60));
        var check = RectTransform.Create("Check", toggle.SceneObject).Stretch().SceneObject.AddComponent<Image>();
        toggle.Graphic = check;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        host.Step();

        ui.Input.MouseMove(150, 120);
        host.Step();
        ui.Input.MouseButtonChange(MouseButton.Left, true);
        host.Step();
        // The track runs from x 100 to 500, so x 150 gives 50 / 400 * 10 = 1.25, rounded to 1.
        Assert.Equal(1, slider.Value);
        ui.Input.MouseMove(400, 120);
        host.Step();
        ui.Input.MouseMove(900, 120);
        host.Step();
        ui.Input.MouseButtonChange(MouseButton.Left, false);
        host.Step();
        // x 400 gives 7.5, rounded to 8, and x 900 lies past the track and clamps to 10. The
        // release adds no further event.
        Assert.Equal([1f, 8f, 10f], values);
        Assert.Equal(new Rect(100, 100, 400, 40), fill.WorldRect);
        Assert.Same(slider.SceneObject, ui.EventSystem.CurrentSelectedObject);
        ui.Tap(Key.Left);
        Assert.Equal(9, slider.Value);
        // At 9 of 10 the fill covers 0.9 * 400 = 360 units.
        Assert.Equal(360, fill.WorldRect.Width, 1);

        Assert.False(check.Enabled);
        ui.Click(new Vector2(130, 330));
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        ui.Tap(Key.Space);
        Assert.False(toggle.IsOn);
    }
}
