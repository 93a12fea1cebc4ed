/*
 * Opens the front end and checks its FrontendMenuPanel with no story saved, then starts a game
 * from it by keyboard. OpenFrontend() loads the scene and waits for the panel; the tests then read
 * its controls or send key input.
 */
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Xunit;

namespace Halcyra.Game.Tests.Frontend;

public sealed class FrontendMenuTests : IDisposable
{
    private readonly GameHost m_Game = new();

    public void Dispose() => m_Game.Dispose();

    private FrontendMenuPanel OpenFrontend()
    {
        var scenes = m_Game.Engine.Scenes;
        scenes.LoadScene(SceneManager.FRONTEND_SCENE);
        FrontendMenuPanel? panel = null;
        // The lambda stores the panel it finds, so the search that ends the wait also yields the
        // result.
        Assert.True(m_Game.Host.StepUntil(() => (panel = scenes.ActiveScene.FindComponent<FrontendMenuPanel>()) is not null, 600),
            string.Join("\n", m_Game.Messages));
        // Finding the panel does not mean that its entries and selection are ready, so it gets 30
        // more frames.
        m_Game.Host.StepFrames(30);
        return panel!;
    }

    [Fact]
    public void Without_a_saved_story_the_menu_offers_a_new_game_selected_and_no_continue()
    {
        var panel = OpenFrontend();
        var controls = panel.ControlList.ToDictionary(c => c.SceneObject.Name);
        Assert.False(controls[FrontendMenuPanel.CONTINUE_CONTROL].SceneObject.ActiveSelf);
        Assert.Equal(controls[FrontendMenuPanel.NEW_GAME_CONTROL].SceneObject, EventSystem.Current?.CurrentSelectedObject);
        Assert.Empty(m_Game.Errors);
    }

    [Fact]
    public void Submit_on_new_game_loads_the_game_scene_through_the_scene_manager()
    {
        OpenFrontend();
        // Enter goes to the selected entry, which is new game when nothing is saved. The step
        // between down and up lets the press be seen.
        m_Game.Engine.Input.KeyDown(Key.Enter);
        m_Game.Host.Step();
        m_Game.Engine.Input.KeyUp(Key.Enter);
        var manager = SceneManager.Instance!;
        Assert.True(m_Game.Host.StepUntil(() => manager.CurrentScene == GameScene.NAME && !manager.IsLoading, 60 * 30),
            string.Join("\n", m_Game.Messages));
        Assert.Empty(m_Game.Errors);
    }
}
