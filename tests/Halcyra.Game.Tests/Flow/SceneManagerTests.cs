/*
 * Steps a headless game through scene changes asked of SceneManager and checks the fade, the pause
 * state, the change event and the log on the way. Each test registers the scenes it needs, calls
 * LoadScene, then steps the host until CurrentScene or IsLoading shows the stage it wants to look
 * at. xUnit builds a new instance for each test, so each has its own GameHost, disposed when the
 * test ends.
 */
using Halcyra.Engine;
using Xunit;

namespace Halcyra.Game.Tests.Flow;

public sealed class SceneManagerTests : IDisposable
{
    private readonly GameHost m_Game = new();

    public void Dispose() => m_Game.Dispose();

    private void AddPlainScene(string name) => m_Game.Engine.Scenes.Register(name, scene => { _ = new SceneObject(name + "Root"); });

    [Fact]
    public void A_change_goes_through_the_loading_screen_behind_black_and_is_refused_twice()
    {
        AddPlainScene("Target");
        var scenes = SceneManager.Instance!;
        var hud = HUD.Instance!;
        var changed = new List<string>();
        scenes.OnSceneChanged += changed.Add;

        scenes.LoadScene("Target");
        scenes.LoadScene("Target");
        // No frame has been stepped since the two calls, so the refusal, the loading flag and the
        // full black all come from LoadScene itself.
        Assert.Contains("[SceneManager] Already loading: Target", m_Game.Messages);
        Assert.True(scenes.IsLoading);
        Assert.Equal(1, hud.FadeOpacity);

        Assert.True(m_Game.Host.StepUntil(() => scenes.CurrentScene == SceneManager.LOADING_SCENE, 30));
        // The bar belongs to the loading scene, so it is fetched while that scene is active and
        // kept for the later waits.
        var bar = m_Game.Engine.Scenes.ActiveScene.FindComponent<LoadingScreen>()!.LoadingBar!;
        m_Game.Host.StepSeconds(0.4);
        Assert.Equal(0, hud.FadeOpacity); // the loading screen shows
        Assert.True(m_Game.Host.StepUntil(() => bar.FillAmount >= 1, 120));
        m_Game.Host.StepSeconds(0.4);
        Assert.Equal(1, hud.FadeOpacity); // black again before the new scene
        Assert.True(m_Game.Host.StepUntil(() => !scenes.IsLoading, 120));

        Assert.Equal("Target", scenes.CurrentScene);
        // One entry shows that neither the loading scene in between nor the refused second call
        // raised the event.
        Assert.Equal(["Target"], changed);
        Assert.Equal(1, hud.FadeOpacity); // the new scene starts behind black
    }

    [Fact]
    public void A_mobile_variant_is_loaded_instead_and_a_pause_is_ended()
    {
        AddPlainScene("Game");
        AddPlainScene("Game_Mobile");
        var scenes = SceneManager.Instance!;
        var changed = new List<string>();
        scenes.OnSceneChanged += changed.Add;
        HUD.Instance!.PauseGame("PauseMenu");
        m_Game.Host.StepSeconds(0.3);

        scenes.LoadScene("Game");
        Assert.True(m_Game.Host.StepUntil(() => !scenes.IsLoading, 300));
        // Both scenes are registered, and asking for "Game" ends in "Game_Mobile"; the event and
        // the overlay's message carry the variant's name too.
        Assert.Equal("Game_Mobile", scenes.CurrentScene);
        Assert.Equal(["Game_Mobile"], changed);
        Assert.Equal(1, Time.TimeScale);
        Assert.False(AudioListener.Pause);
        Assert.Contains("[HUD] SceneLoaded Game_Mobile", m_Game.Messages);
    }

    [Fact]
    public void A_scene_missing_from_the_build_is_reported_and_leads_back_to_the_front_end()
    {
        var scenes = SceneManager.Instance!;
        scenes.LoadScene("Nowhere");
        Assert.True(m_Game.Host.StepUntil(() => m_Game.Messages.Contains("[SceneManager] Loading scene failed Nowhere"), 120));
        Assert.True(m_Game.Host.StepUntil(() => !scenes.IsLoading && scenes.CurrentScene == SceneManager.FRONTEND_SCENE, 300));
    }
}
