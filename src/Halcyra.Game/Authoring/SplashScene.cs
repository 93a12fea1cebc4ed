using Halcyra.Engine;
using Halcyra.Video;

namespace Halcyra.Game;

/// <summary>The splash scene, first in the build: the splash film, then the front end.</summary>
public static class SplashScene
{
    public const string NAME = "Splash";

    [SceneBuilder(NAME, Order = 0)]
    private static void Build(Scene scene)
    {
        GameEngine.Current.Build(() =>
        {
            var film = new SceneObject("SplashFilm").AddComponent<VideoTexture>();
            var root = UiBuild.Canvas("SplashCanvas", 0).SceneObject;
            var picture = UiBuild.Stretch("Film", root).SceneObject.AddComponent<VideoRendererUI>();
            picture.m_Source = film;
            root.AddComponent<SplashScreen>().Video = film;
        });
    }
}
