using System.Numerics;
using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>The front end, a plain scene for now: the title over a dark backdrop, faded in from black.</summary>
public static class FrontendScene
{
    [SceneBuilder(SceneManager.FRONTEND_SCENE, Order = 2)]
    private static void Build(Scene scene)
    {
        GameEngine.Current.Build(() =>
        {
            var root = UiBuild.Canvas("FrontendCanvas", 0).SceneObject;
            UiBuild.Image(UiBuild.Stretch("Backdrop", root), new Color(0.04f, 0.05f, 0.08f));
            UiBuild.Label(UiBuild.Place("Title", root, UiBuild.Centre, Vector2.Zero, new Vector2(1400, 120)), "Halcyra", 72);
            root.AddComponent<FadeInOnStart>();
        });
    }
}
