using System.Collections;
using Halcyra.Engine;
using Halcyra.LOOM;

namespace Halcyra.Game;

// Nodes whose film is in a chapter pack that has not arrived yet: the story rests on the node and the player waits
// with the download panel (PackWait) until the pack is there and they continue.
public sealed partial class GameLogic
{
    public const double STREAMING_INSTALL_REFRESH = PackWait.REFRESH;

    // Authored reference.
    public StreamingInstallPanel? StreamingInstallPanel;

    private bool _WaitForStreamingInstall;
    private TaskHandle? _StreamingInstallTask;
    private StoryNode? _StreamingInstallNode;
    private PackWait? _PackWait;

    /// <summary>The node whose pack the game is waiting for, or null.</summary>
    public StoryNode? StreamingInstallNode => _StreamingInstallNode;

    public bool StreamingInstallWaiting => _StreamingInstallTask is { IsDone: false };

    private PackWait Packs => _PackWait ??= new PackWait(this);

    private void PrepareStreamingInstallPanel() => Packs.Prepare(StreamingInstallContinue, StreamingInstallRetry);

    private void CheckDownloadAndPlay(StoryNode node)
    {
        if (PackWait.FilmAvailable(node))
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
        // Stepped here rather than yielded as a task of its own, so the wait keeps its frames.
        var wait = Packs.Run(_StreamingInstallNode);
        while (wait.MoveNext()) yield return wait.Current;
    }

    // The node's first frame ends the wait.
    private void EndStreamingInstallWait()
    {
        if (_StreamingInstallTask is null) return;
        StopTask(_StreamingInstallTask);
        _StreamingInstallTask = null;
        _StreamingInstallNode = null;
        Packs.Hide();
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
        Packs.Prepare(StreamingInstallContinue, StreamingInstallRetry);
        StartStreamingInstallWait();
    }
}
