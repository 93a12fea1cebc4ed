using Halcyra.Engine;
using Halcyra.LOOM;
using Halcyra.Video;

namespace Halcyra.Game;

// Films that cannot be played at all (unreadable, empty, an unknown codec, missing from every pack) count as films
// that end at once: the story moves on by the node's default choice, or its only way on, with a notice to the player,
// so that one broken file never leaves the player in front of a black screen for good.
public sealed partial class GameLogic
{
    /// <summary>The notice shown when a scene could not be played (authored; optional).</summary>
    public UnplayableFilmNotice? FilmNotice;

    private string? _UnplayableFilm;

    /// <summary>The film of the node the story rests on that could not be played, until the story has moved on.</summary>
    public string? UnplayableFilm => _UnplayableFilm;

    /// <summary>Raised when the story moves on past a film that could not be played, with the film's name.</summary>
    public event Action<string>? OnFilmSkippedAsUnplayable;

    private void VideoError(VideoSourceComponent source)
        => _UnplayableFilm = string.IsNullOrEmpty(_CurrentNode?.VideoFile) ? "(none)" : Path.GetFileNameWithoutExtension(_CurrentNode.VideoFile);

    // Runs each frame of game time. The scene still on screen plays to its end first, as it would before any next film;
    // one held still in game time (for a pick, or for a download) will not end by itself.
    private void MoveOnPastUnplayableFilm()
    {
        if (_UnplayableFilm is not { } name || Video is null) return;
        if (Video.IsPlaying && !Video.IsFinished && !Video.IsPaused) return;
        _UnplayableFilm = null;
        StopTask(_VideoWaitTask);
        _VideoWaitTask = null;
        // The broken film still holds the idle player; nothing plays now, so both players can be stopped.
        if (Video.IsLoading) Video.Stop();
        var choice = WayOnWithoutTheFilm();
        if (choice is null)
        {
            Debug.LogError("No choice to execute");
            return;
        }
        Debug.LogWarning("Scene could not be played, the story moves on by " + choice.Id + ": " + name);
        ShowFilmNotice();
        OnFilmSkippedAsUnplayable?.Invoke(name);
        PickWithoutFilm(choice);
        ExecuteChoice(true);
        if (_StoryFinished) GameOver();
    }

    // The default choice; else the node's only way on; else, so the story cannot stop here, its first open choice.
    private StoryChoice? WayOnWithoutTheFilm()
    {
        if (_Story.DefaultChoice is { } fallback) return fallback;
        var open = _Story.CurrentChoices.Where(c => c.Enabled).ToList();
        return open.Count > 0 ? open[0] : null;
    }

    // The notice stands where the tutorial does, and says more; the tutorial gives way.
    private void ShowFilmNotice()
    {
        HideTutorial();
        FilmNotice?.Show();
    }
}
