using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Video;

namespace Halcyra.Game;

/// <summary>The front end: the looping menu film (which carries the title) and the menu music; the menu itself is the
/// overlay's.</summary>
public static class FrontendScene
{
    [SceneBuilder(SceneManager.FRONTEND_SCENE, Order = 2)]
    private static void Build(Scene scene)
    {
        GameEngine.Current.Build(() =>
        {
            var film = new SceneObject("MenuFilm").AddComponent<VideoTexture>();
            var root = UiBuild.Canvas("FrontendCanvas", 0).SceneObject;
            UiBuild.Image(UiBuild.Stretch("Backdrop", root), new Color(0.04f, 0.05f, 0.08f));
            UiBuild.Stretch("Film", root).SceneObject.AddComponent<VideoRendererUI>().m_Source = film;
            var music = root.AddComponent<AudioSource>();
            music.Loop = true;

            var start = root.AddComponent<Frontend>();
            start.Video = film;
            start.Music = music;
        });
    }
}
