/*
 * Runs the same steps with reduced motion off and on, and compares the scale of the menu's band
 * and the flicker value of the computer-screen effect. The run with the option off shows that both
 * effects do occur otherwise.
 */
using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Game.Tests.Accessibility;

public sealed class ReducedMotionTests : IDisposable
{
    private readonly GameHost m_Game = new();

    public void Dispose() => m_Game.Dispose();

    private static PanelManager Menu => HUD.Instance!.Menu!;

    private bool Shown(string page) => m_Game.Host.StepUntil(() => Menu.CurrentPanel is { IsInteractable: true } p && p.SceneObject.Name == page, 300);

    // The options page zooms the menu's band a little; with reduced motion only its colour changes, and the
    // computer screens' flicker (about ten times a second) stands still.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_keeps_the_menu_band_still_and_the_computer_screen_from_flickering(bool reduced)
    {
        m_Game.Engine.Scenes.LoadScene(SceneManager.FRONTEND_SCENE);
        var saves = SaveManager.Instance!;
        Assert.True(m_Game.Host.StepUntil(() => saves.Options is not null, 600));
        // Saved before the options page opens, since opening that page is what starts the zoom.
        saves.Options = new OptionsData { Language = "en", ReducedMotion = reduced };
        saves.SaveOptionsData();
        Assert.True(Shown(MainMenuPanel.NAME));
        Menu.ShowPanel(OptionsPanel.NAME);
        Assert.True(Shown(OptionsPanel.NAME));
        // Half a second lets the zoom move the band away from its resting scale of one.
        m_Game.Host.StepSeconds(0.5);
        var band = RectTransform.Of(HUD.Instance!.HeroAnimator!.SceneObject);
        Assert.Equal(reduced, band.LocalScale == Vector2.One);

        // The effect is added to a bare camera object, so no computer scene has to be played.
        m_Game.Engine.Build(() => new SceneObject("Camera").AddComponent<ComputerEffect>());
        m_Game.Host.StepFrames(2);
        // Single throws unless exactly one effect matches, so a missing or doubled effect fails
        // here.
        var effect = m_Game.Engine.Rendering.ScreenEffects.Single(m => m.GetFloat(GameShaders.FLICKER) >= 0 && m.Shader == GameShaders.ComputerScreen);
        Assert.Equal(reduced ? 0 : GameShaders.FLICKER_AMOUNT, effect.GetFloat(GameShaders.FLICKER));
    }
}
