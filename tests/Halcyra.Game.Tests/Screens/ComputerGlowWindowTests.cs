using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.Sdl;
using Halcyra.Engine.UI;
using Halcyra.Game.Tests.Gallery;
using Xunit;

namespace Halcyra.Game.Tests.Screens;

/// <summary>The computer screens' glowing elements drawn in the offscreen window: the blend amount their modifier hands
/// to the shader decides how much of the screen behind them shows through.</summary>
[Collection(SdlWindow.NAME)]
public sealed class ComputerGlowWindowTests : IDisposable
{
    private readonly SdlHost m_Host = GalleryHosts.Window(160, 90);

    public void Dispose() => m_Host.Dispose();

    [Theory]
    // Opacity 1 draws over the red screen; 0 adds its green light to it; in between the red shows through in part.
    [InlineData(1f, 0, 255)]
    [InlineData(0f, 255, 255)]
    [InlineData(ScreenPanels.INDICATOR_GLOW, 166, 255)]
    public void A_glowing_element_adds_its_light_to_the_screen_as_its_blend_opacity_says(float opacity, int red, int green)
    {
        m_Host.Engine.Build(() =>
        {
            var canvas = UiBuild.Canvas("Screen", 0);
            UiBuild.Image(UiBuild.Stretch("Backdrop", canvas.SceneObject), Color.Red);
            var dot = UiBuild.Image(UiBuild.Place("Dot", canvas.SceneObject, UiBuild.Centre, Vector2.Zero, new Vector2(600, 400)), Color.Green);
            ScreenPanels.Glow(dot, opacity);
        });
        for (var i = 0; i < 3; i++) m_Host.RunFrame();
        var frame = m_Host.Renderer.ReadFrame();
        var centre = frame[frame.Width / 2, frame.Height / 2];
        Assert.InRange(centre.R, red - 3, red + 3);
        Assert.InRange(centre.G, green - 3, green);
        Assert.Equal(0, centre.B);
        // Outside the element the screen is untouched.
        Assert.Equal((255, 0, 0), ((int)frame[1, 1].R, (int)frame[1, 1].G, (int)frame[1, 1].B));
    }

    [Fact]
    public void The_attempt_indicators_and_the_animations_skip_button_glow()
    {
        var panels = new List<ChoicePanel>();
        m_Host.Engine.Build(() => panels = ScreenPanels.Build(UiBuild.Canvas("Layout", 0).SceneObject, null, null));
        var grid = panels.OfType<ComputerGridPanel>().Single();
        Assert.All(grid.Indicators, i => Assert.Equal(ScreenPanels.INDICATOR_GLOW, i.GetComponent<BlendModeModifier>()!.BlendOpacity));
        Assert.All(grid.Indicators, i => Assert.Same(GameShaders.ComputerBlendMaterial, i.GetComponent<Image>()!.Material));
        var skip = panels.OfType<ComputerAnimationPanel>().Single().SceneObject.GetComponentsInChildren<BlendModeModifier>(true);
        Assert.Equal(ScreenPanels.SKIP_GLOW, Assert.Single(skip).BlendOpacity);
    }
}
