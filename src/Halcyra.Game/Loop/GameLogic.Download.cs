using System.Collections;
using Halcyra.Engine;
using Halcyra.LOOM;

namespace Halcyra.Game;

// Nodes whose film is in a chapter pack that has not arrived yet: the story rests on the node and the player waits
// with the download panel until the pack is there and they continue.
public sealed partial class GameLogic
{
    public const double STREAMING_INSTALL_REFRESH = 0.5;

    // Authored reference.
    public StreamingInstallPanel? StreamingInstallPanel;

    private bool _WaitForStreamingInstall;
    private TaskHandle? _StreamingInstallTask;
    private StoryNode? _StreamingInstallNode;

    /// <summary>The node whose pack the game is waiting for, or null.</summary>
    public StoryNode? StreamingInstallNode => _StreamingInstallNode;

    public bool StreamingInstallWaiting => _StreamingInstallTask is { IsDone: false };

    private void PrepareStreamingInstallPanel()
        => StreamingInstallPanel?.Initialize(StreamingInstallContinue, StreamingInstallRetry);

    private static string FilmName(StoryNode node) => Path.GetFileNameWithoutExtension(node.VideoFile ?? "");

    // A manager that was never set up (a scene started on its own, tests) has nothing to wait for.
    private static bool IsFilmAvailable(string name)
    {
        var install = StreamingInstallManager.InstanceExists ? StreamingInstallManager.Instance : null;
        return install is not { Initialized: true } || install.IsFileAvailable(name);
    }

    private void CheckDownloadAndPlay(StoryNode node)
    {
        if (IsFilmAvailable(FilmName(node)))
        {
            StartVideoPlayback(node);
            return;
        }
        _StreamingInstallNode = node;
        if (_Autoplay) StartStreamingInstallWait();
        else _WaitForStreamingInstall = true;
    }

    private void StartStreamingInstallWait()
    {
        _WaitForStreamingInstall = false;
        StopTask(_StreamingInstallTask);
        _StreamingInstallTask = StartTask(StreamingInstallWait());
    }

    private IEnumerator StreamingInstallWait()
    {
        if (_StreamingInstallNode is null)
        {
            Debug.LogError("Streaming install node is null");
            yield break;
        }
        Video?.Pause();
        AtmosphereAudio?.Pause();
        var name = FilmName(_StreamingInstallNode);
        while (true)
        {
            StreamingInstallPanel?.SceneObject.SetActive(true);
            StreamingInstallPanel?.Refresh(name);
            yield return Wait.Seconds(STREAMING_INSTALL_REFRESH);
        }
    }

    // The node's first frame ends the wait.
    private void EndStreamingInstallWait()
    {
        if (_StreamingInstallTask is null) return;
        StopTask(_StreamingInstallTask);
        _StreamingInstallTask = null;
        _StreamingInstallNode = null;
        StreamingInstallPanel?.SceneObject.SetActive(false);
    }

    /// <summary>The download panel's continue action: the awaited node's film opens and plays once ready.</summary>
    public void StreamingInstallContinue()
    {
        if (_StreamingInstallNode is null) return;
        _Autoplay = true;
        StartVideoPlayback(_StreamingInstallNode);
    }

    /// <summary>The download panel's retry action: the packs are set up again and the wait starts over.</summary>
    public void StreamingInstallRetry()
    {
        StreamingInstallManager.Instance?.Reinitialize();
        StreamingInstallPanel?.Initialize(StreamingInstallContinue, StreamingInstallRetry);
        StartStreamingInstallWait();
    }
}
