/*
 * Drives the overlay through pausing, fading, hero animation, master volume, brightness and the
 * choice of menu layout. xUnit builds a new instance, and so a new GameHost, for each test; the
 * test takes the overlay from Hud(), acts on it and, where time matters, steps the host before it
 * asserts. Many results are read from static state such as Time, AudioListener and
 * BrightnessAdjustment, so the order of act, step and read matters.
 */
using Halcyra.Engine;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Game.Tests.Flow;

public sealed class OverlayTests : IDisposable
{
    private readonly GameHost m_Game = new();

    public void Dispose() => m_Game.Dispose();

    /// <summary>
    /// Runs one step before handing out the overlay, so a test does not act on it before the host
    /// has run a frame.
    /// </summary>
    private HUD Hud()
    {
        var hud = HUD.Instance;
        Assert.NotNull(hud);
        m_Game.Host.Step();
        return hud;
    }

    [Fact]
    public void A_second_pause_while_the_menu_fades_in_is_ignored()
    {
        var hud = Hud();
        var pauses = 0;
        hud.OnPause += () => pauses++;
        hud.PauseGame("PauseMenu");
        // The second call lands 0.1 s into the fade-in. The further 0.3 s lets the fade finish,
        // and the count would be 2 had the call been taken.
        m_Game.Host.StepSeconds(0.1);
        hud.PauseGame("PauseMenu");
        m_Game.Host.StepSeconds(0.3);
        Assert.Equal(1, pauses);
        Assert.Equal(0, Time.TimeScale);
        Assert.True(AudioListener.Pause);
        Assert.True(hud.Menu!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Resuming_raises_unpause_only_after_the_half_second_fade()
    {
        var hud = Hud();
        hud.PauseGame("PauseMenu");
        m_Game.Host.StepSeconds(0.3);
        var resumed = false;
        hud.OnUnpause += () => resumed = true;
        hud.UnpauseGame(true);
        // 0.4 s is short of the half second and the next 0.2 s passes it, at 0.6 s. Time stands
        // still until then, so the fade cannot depend on scaled time.
        m_Game.Host.StepSeconds(0.4);
        Assert.False(resumed);
        Assert.Equal(0, Time.TimeScale);
        m_Game.Host.StepSeconds(0.2);
        Assert.True(resumed);
        Assert.Equal(1, Time.TimeScale);
        Assert.False(AudioListener.Pause);
        Assert.False(hud.Menu!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_fade_runs_in_real_time_while_the_game_is_paused()
    {
        var hud = Hud();
        Time.TimeScale = 0;
        // The curve falls from opacity 1 at 0 s to 0 at 1 s, so half a second gives about 0.5; the
        // range allows for whole frames. At 1.1 s the end is passed.
        hud.Fade(Color.Black, new FadeCurve((0, 1), (1, 0)));
        m_Game.Host.StepSeconds(0.5);
        Assert.InRange(hud.FadeOpacity, 0.45f, 0.55f);
        m_Game.Host.StepSeconds(0.6);
        Assert.Equal(0, hud.FadeOpacity);
        hud.FadeInstant(Color.Black);
        Assert.Equal(1, hud.FadeOpacity);
    }

    [Fact]
    public void The_same_hero_trigger_twice_plays_once()
    {
        var hud = Hud();
        var entered = new List<string>();
        hud.HeroAnimator!.StateEntered += entered.Add;
        hud.TriggerHeroAnimation("MainMenu");
        hud.TriggerHeroAnimation("MainMenu");
        hud.TriggerHeroAnimation("Settings");
        Assert.Equal(["MainMenu", "Settings"], entered);
    }

    /// <summary>
    /// The option runs from 0 to 100 and the listener from 0 to 1: 40 becomes 0.4, while 150 and
    /// -10 stop at the ends.
    /// </summary>
    [Theory]
    [InlineData(150f, 1f)]
    [InlineData(-10f, 0f)]
    [InlineData(40f, 0.4f)]
    public void Options_set_the_master_volume_clamped(float volume, float expected)
    {
        var hud = Hud();
        hud.OptionsChanged(new OptionsData { Volume = volume, Language = "" });
        Assert.Equal(expected, AudioListener.Volume, 4);
    }

    /// <summary>
    /// The kept value stays within -0.95 to 1 and the shader gets 1 plus it: -2 is kept as -0.95
    /// and drawn with 0.05, 5 is kept as 1 and drawn with 2.
    /// </summary>
    [Theory]
    [InlineData(-2f, -0.95f, 0.05f)]
    [InlineData(5f, 1f, 2f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.3f, 0.3f, 1.3f)]
    public void Brightness_is_clamped_and_drawn_through_the_screen_shader(float brightness, float kept, float factor)
    {
        var hud = Hud();
        var adjust = hud.GetComponent<BrightnessAdjustment>()!;
        BrightnessAdjustment.Brightness = brightness;
        m_Game.Engine.Rendering.BuildFrame(64, 36);
        Assert.Equal(kept, BrightnessAdjustment.Brightness, 5);
        Assert.Equal(factor, adjust.MaterialInstance!.GetFloat("_Brightness"), 5);
        // The neutral factor leaves the picture as it is, so only other values cost a full-screen pass.
        Assert.Equal(factor != 1, m_Game.Engine.Rendering.ScreenEffects.Contains(adjust.MaterialInstance));
        Assert.Contains("_Brightness", adjust.MaterialInstance.Shader.FragmentSource, StringComparison.Ordinal);
    }

    [Fact]
    public void The_phone_layout_shows_by_default_and_the_desktop_setting_picks_the_default_layout()
    {
        var hud = Hud();
        Assert.IsType<MobilePanelManager>(hud.Menu);
        // The first host must go before the second is made, as both are reached through the static
        // HUD.Instance. xUnit calls Dispose again after the test, so disposing a GameHost twice
        // has to work.
        m_Game.Dispose();
        using var other = new GameHost();
        OverlayLayout.PreferDefaultLayout = true;
        var desktop = HUD.Instance!;
        Assert.IsNotType<MobilePanelManager>(desktop.Menu);
    }
}
