/*
 * Starts the front end scene directly, with and without the film packs, and checks how the menu
 * film, the music and the menu depend on each other. Host builds the engine over a temporary user
 * folder and registers the film decoder and the authored content, which has to happen before a
 * scene is loaded. Dispose then takes down the host, the static default locations and the folder.
 */
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Subtitles;
using Halcyra.Video;
using Xunit;

namespace Halcyra.Game.Tests.Frontend;

public sealed class FrontendStartTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "halcyra-frontend-" + Guid.NewGuid().ToString("N")[..8]);
    private HeadlessHost? m_Host;

    public void Dispose()
    {
        // The host goes first, so that files it holds open do not block the delete. The locations
        // are static and would carry over into later tests. A folder that is missing or still in
        // use raises an IOException, which must not fail a test that passed.
        m_Host?.Dispose();
        VideoLoader.DefaultLocation = VideoLocation.LocalFile;
        SubtitleLoader.DefaultLocation = SubtitleLocation.LocalFile;
        try { Directory.Delete(m_Root, true); }
        catch (IOException) { }
    }

    /// <summary>A host over the shipped content; without packs, none of the films can be found.</summary>
    private HeadlessHost Host(bool packs)
    {
        var user = AppFolders.ForTemporaryUser(m_Root);
        var empty = Path.Combine(m_Root, "no-packs");
        Directory.CreateDirectory(empty);
        // Only the last folder differs between the two cases: without packs it points to a
        // directory just created and left empty.
        var folders = packs ? user : new AppFolders(user.PersistentDataPath, user.ConfigPath, user.GameDataPath, empty);
        m_Host = new HeadlessHost(folders: folders);
        FilmDecoding.Register(m_Host.Engine);
        AuthoredContent.Register(m_Host.Engine, typeof(SubtitleLoader).Assembly);
        AuthoredContent.Register(m_Host.Engine, typeof(GameLogic).Assembly);
        // These starts are about the film and the music before the menu, not a first start's warning.
        FlashWarning.AtFirstStart = false;
        return m_Host;
    }

    private static bool MenuUp() => HUD.ExistingInstance?.Menu?.CurrentPanel is MainMenuPanel { IsInteractable: true };

    [Fact]
    public void The_music_waits_for_the_menu_films_first_picture()
    {
        var host = Host(packs: true);
        host.Engine.Scenes.LoadScene(SceneManager.FRONTEND_SCENE);
        Game.Frontend? frontend = null;
        Assert.True(host.StepUntil(() => (frontend = SceneObject.FindFirstObjectOfType<Game.Frontend>()) is not null, 60));
        // The handler is attached as soon as the component is found, before the film's first
        // frame. ??= keeps the value of the first call, and a null, meaning the event never came,
        // fails Assert.False too.
        bool? musicAtFirstFrame = null;
        frontend!.Video!.OnFirstFrame += _ => musicAtFirstFrame ??= frontend.Music!.IsPlaying;
        Assert.True(host.StepUntil(MenuUp, 1200), string.Join("\n", host.Engine.Log.Messages));
        Assert.False(musicAtFirstFrame);
        Assert.True(frontend.Music!.IsPlaying);
        Assert.DoesNotContain("Menu video not found", host.Engine.Log.Messages);
    }

    [Fact]
    public void Without_the_menu_film_the_error_is_logged_the_music_starts_at_once_and_the_menu_comes_up()
    {
        var host = Host(packs: false);
        host.Engine.Scenes.LoadScene(SceneManager.FRONTEND_SCENE);
        Assert.True(host.StepUntil(MenuUp, 1200), string.Join("\n", host.Engine.Log.Messages));
        var frontend = SceneObject.FindFirstObjectOfType<Game.Frontend>()!;
        Assert.True(frontend.Music!.IsPlaying);
        // Single also fails on a second entry, so the missing film must be logged exactly once.
        Assert.Single(host.Engine.Log.Entries, e => e.Type == LogType.Error && e.Message == "Menu video not found");
        host.StepSeconds(1);
        Assert.Equal(0, HUD.ExistingInstance!.FadeOpacity, 2);
    }
}
