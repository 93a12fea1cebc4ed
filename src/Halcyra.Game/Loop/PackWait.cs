using System.Collections;
using Halcyra.Engine;
using Halcyra.LOOM;

namespace Halcyra.Game;

/// <summary>The game loop's wait for a chapter pack that has not arrived: whether a node's film is there, and the
/// download panel shown (and refreshed) while the film and the atmosphere sound stand still.</summary>
internal sealed class PackWait(GameLogic logic)
{
    public const double REFRESH = 0.5;

    public static string FilmName(StoryNode node) => Path.GetFileNameWithoutExtension(node.VideoFile ?? "");

    /// <summary>The node's film can be played now; a manager that was never set up (a scene started on its own,
    /// tests) has nothing to wait for.</summary>
    public static bool FilmAvailable(StoryNode node)
    {
        var install = StreamingInstallManager.InstanceExists ? StreamingInstallManager.Instance : null;
        return install is not { Initialized: true } || install.IsFileAvailable(FilmName(node));
    }

    public void Prepare(Action onContinue, Action onRetry) => logic.StreamingInstallPanel?.Initialize(onContinue, onRetry);

    /// <summary>The waiting routine: stops the picture and the sound, then keeps the panel up to date.</summary>
    public IEnumerator Run(StoryNode node)
    {
        logic.Video?.Pause();
        logic.AtmosphereAudio?.Pause();
        var name = FilmName(node);
        while (true)
        {
            logic.StreamingInstallPanel?.SceneObject.SetActive(true);
            logic.StreamingInstallPanel?.Refresh(name);
            yield return Wait.Seconds(REFRESH);
        }
    }

    public void Hide() => logic.StreamingInstallPanel?.SceneObject.SetActive(false);
}
