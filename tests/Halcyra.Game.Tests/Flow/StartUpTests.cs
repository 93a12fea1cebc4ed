/*
 * Runs the start of the game from the splash scene to the front end, and once on into a new game,
 * checking the order in which film, preparation and overlay appear. The tests load the splash
 * scene, then step the host until a condition holds, reading the film's picture count to tell what
 * came before what. StartPreparation.Begin is a static hook: a test that uses it sets it before
 * loading the scene and clears it in a finally block.
 */
using Halcyra.Engine;
using Halcyra.Subtitles;
using Halcyra.Video;
using Xunit;

namespace Halcyra.Game.Tests.Flow;

public sealed class StartUpTests : IDisposable
{
    private readonly GameHost m_Game = new();

    public void Dispose() => m_Game.Dispose();

    [Fact]
    public void The_splash_comes_first_plays_its_film_from_the_packs_and_hands_over_to_the_front_end()
    {
        var scenes = m_Game.Engine.Scenes;
        Assert.Equal([SplashScene.NAME, SceneManager.LOADING_SCENE, SceneManager.FRONTEND_SCENE], scenes.BuildSceneNames.Take(3));
        scenes.LoadScene(SplashScene.NAME);
        // The pattern also fails on null, so the wait covers the frames before the splash exists.
        // Arguments are evaluated in order, so the joined messages include those logged during the
        // wait.
        Assert.True(m_Game.Host.StepUntil(() => scenes.ActiveScene.FindComponent<SplashScreen>()?.Video is { IsPlaying: true }, 600),
            string.Join("\n", m_Game.Messages));
        Assert.Equal(VideoLocation.AndroidAssetPack, VideoLoader.DefaultLocation);
        Assert.Equal(SubtitleLocation.AndroidAssetPack, SubtitleLoader.DefaultLocation);
        Assert.NotEmpty(SubtitleLoader.Instance!.AssetPacks);
        var manager = SceneManager.Instance!;
        Assert.True(m_Game.Host.StepUntil(() => manager.CurrentScene == SceneManager.FRONTEND_SCENE && !manager.IsLoading, 60 * 60));
        Assert.Empty(m_Game.Errors);
    }

    [Fact]
    public void The_splash_film_opens_with_its_scene_and_the_overlay_is_built_after_its_first_picture_was_drawn()
    {
        var scenes = m_Game.Engine.Scenes;
        scenes.LoadScene(SplashScene.NAME);
        SplashScreen? splash = null;
        // The assignment inside the condition keeps the component from the last check, so splash
        // is set once the wait succeeds. The wait ends at the first check that sees a file name,
        // which lets the next two assertions look at that very moment.
        Assert.True(m_Game.Host.StepUntil(() => (splash = scenes.ActiveScene.FindComponent<SplashScreen>()) is { Video.Filename: not null }, 60));
        // The frame that opened the film built no overlay and started no platform.
        Assert.Null(HUD.ExistingInstance);
        Assert.False(splash!.IsStarted);
        // The overlay is built in a frame after the one that drew the film's first picture.
        var pictures = m_Game.Engine.Rendering.FilmPictures;
        long shownBefore = 0;
        // Each check without an overlay stores the picture count, and the check that finds one
        // leaves it alone. With counts of 0, 0 and 1 before the overlay appears, shownBefore ends
        // as 1; had the overlay come before a picture, it would still be 0 and the assertion below
        // would fail.
        Assert.True(m_Game.Host.StepUntil(() =>
        {
            if (HUD.ExistingInstance is not null) return true;
            shownBefore = pictures.TotalShown;
            return false;
        }, 600));
        Assert.True(shownBefore > 0, "the overlay was built before the film's first picture was drawn");
        // The overlay covers the rest of the start in black and fades in as before; the film then hands over.
        Assert.True(m_Game.Host.StepUntil(() => splash.IsStarted, 600));
        var manager = SceneManager.Instance!;
        Assert.True(m_Game.Host.StepUntil(() => manager.CurrentScene == SceneManager.FRONTEND_SCENE && !manager.IsLoading, 60 * 60));
        Assert.Empty(m_Game.Errors);
    }

    [Fact]
    public void A_start_from_the_splash_into_a_new_game_parses_the_story_once_for_the_directory_and_the_game()
    {
        var scenes = m_Game.Engine.Scenes;
        scenes.LoadScene(SplashScene.NAME);
        Assert.True(m_Game.Host.StepUntil(() => HUD.ExistingInstance?.Menu?.CurrentPanel is MainMenuPanel { IsInteractable: true }, 60 * 60),
            string.Join("\n", m_Game.Messages));
        // The overlay's directory pages have read it by now.
        Assert.Equal(1, ShippedStory.Parses);
        m_Game.Engine.Input.KeyDown(Key.Enter);
        m_Game.Host.Step();
        m_Game.Engine.Input.KeyUp(Key.Enter);
        Assert.True(m_Game.Host.StepUntil(() => SceneManager.Instance is { CurrentScene: GameScene.NAME, IsLoading: false }, 60 * 30));
        var logic = scenes.ActiveScene.FindComponent<GameLogic>()!;
        Assert.NotEmpty(logic.Document!.Chapters);
        // The count has not moved although the game scene now holds a document with chapters, so
        // the parse made for the menu served the game as well.
        Assert.Equal(1, ShippedStory.Parses);
        Assert.Empty(m_Game.Errors);
    }

    [Fact]
    public void The_programs_preparation_starts_after_the_first_picture_and_the_overlay_waits_for_it()
    {
        var preparation = new TaskCompletionSource();
        // -1 means the hook has not been called, which keeps it apart from 0, a call made before a
        // picture was shown.
        long shownAtStart = -1;
        var pictures = m_Game.Engine.Rendering.FilmPictures;
        // The returned task stays unfinished until the test calls SetResult, so the test decides
        // how long the preparation lasts.
        StartPreparation.Begin = () =>
        {
            shownAtStart = pictures.TotalShown;
            return preparation.Task;
        };
        try
        {
            m_Game.Engine.Scenes.LoadScene(SplashScene.NAME);
            Assert.True(m_Game.Host.StepUntil(() => shownAtStart >= 0, 600));
            Assert.True(shownAtStart > 0, "the preparation started before the film's first picture was drawn");
            // Thirty frames pass with the task still pending; an overlay that did not wait for it
            // would have appeared by the assertion below.
            m_Game.Host.StepFrames(30);
            Assert.Null(HUD.ExistingInstance);
            preparation.SetResult();
            // The small limit of 3 shows that the overlay follows the finished task almost at
            // once.
            Assert.True(m_Game.Host.StepUntil(() => HUD.ExistingInstance is not null, 3));
            // A new overlay starts clear over the film, which fades in from black by itself.
            Assert.Equal(0, HUD.ExistingInstance!.FadeOpacity);
            var manager = SceneManager.Instance!;
            Assert.True(m_Game.Host.StepUntil(() => manager.CurrentScene == SceneManager.FRONTEND_SCENE && !manager.IsLoading, 60 * 60));
            Assert.Empty(m_Game.Errors);
        }
        finally
        {
            // The hook is static and would outlast this test, so it is cleared even when an
            // assertion throws.
            StartPreparation.Begin = null;
        }
    }

    [Fact]
    public void With_the_menu_pictures_prepared_during_the_splash_the_main_menu_decodes_no_picture_on_the_main_thread()
    {
        StartPreparation.Begin = MenuBackdrop.Prepare;
        try
        {
            m_Game.Engine.Scenes.LoadScene(SplashScene.NAME);
            var manager = SceneManager.Instance!;
            Assert.True(m_Game.Host.StepUntil(() => manager.CurrentScene == SceneManager.FRONTEND_SCENE && !manager.IsLoading, 60 * 60));
            // The count is taken on the thread that steps the host, once the front end has loaded.
            // The comparison therefore covers the menu coming up and three frames more, not the
            // decoding done earlier.
            var before = Texture2D.DecodesOnThisThread;
            Assert.True(m_Game.Host.StepUntil(() => HUD.ExistingInstance?.Menu?.CurrentPanel is MainMenuPanel { IsInteractable: true }, 60 * 60));
            m_Game.Host.StepFrames(3);
            Assert.Equal(before, Texture2D.DecodesOnThisThread);
            Assert.Empty(m_Game.Errors);
        }
        finally
        {
            StartPreparation.Begin = null;
        }
    }
}
