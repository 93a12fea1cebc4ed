/*
 * Registers a builder for the loading scene that creates its whole interface in code. Inside the
 * engine's build callback it lays out the backdrop, title and progress track, then hands the bar
 * image to LoadingScreen, the component that holds it from then on.
 */
using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The authored loading screen shown between two scenes: a dark backdrop and a progress bar.</summary>
public static class LoadingScene
{
    [SceneBuilder(SceneManager.LOADING_SCENE, Order = 1)]
    private static void Build(Scene scene)
    {
        GameEngine.Current.Build(() =>
        {
            var root = UiBuild.Canvas("LoadingCanvas", 0).SceneObject;
            UiBuild.Image(UiBuild.Stretch("Backdrop", root), new Color(0.03f, 0.04f, 0.06f));
            UiBuild.LocalizedLabel(UiBuild.Place("Title", root, UiBuild.Centre, new Vector2(0, -40), new Vector2(800, 80)), "Loading", "Loading…", 40,
                color: new Color(0.8f, 0.85f, 0.9f));
            var track = UiBuild.Place("Track", root, UiBuild.Centre, new Vector2(0, 40), new Vector2(720, 8));
            UiBuild.Image(track, new Color(1, 1, 1, 0.15f));
            var bar = UiBuild.Image(UiBuild.Stretch("Bar", track.SceneObject), new Color(0.85f, 0.9f, 1f));
            // Filled is the mode in which FillAmount counts: the bar spans the whole track and
            // shows none of it at 0, all of it at 1.
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0;
            root.AddComponent<LoadingScreen>().LoadingBar = bar;
            root.AddComponent<RightToLeftLayout>();
        });
    }
}
