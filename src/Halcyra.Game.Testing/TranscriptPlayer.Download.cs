using System.Diagnostics;

namespace Halcyra.Game.Testing;

// The download line: a node whose chapter pack is still on its way.
public sealed partial class TranscriptPlayer
{
    /// <summary>How long a pack may take to arrive, in real time (the download runs at the service's pace, not the frames').</summary>
    public static readonly TimeSpan DOWNLOAD_TIMEOUT = TimeSpan.FromMinutes(3);

    private string? AwaitDownload()
    {
        var logic = m_Logic!;
        var node = logic.CurrentNode;
        var panel = logic.StreamingInstallPanel;
        if (panel is null) return "the game scene has no download panel";
        if (!StepUntilInRealTime(() => logic.StreamingInstallWaiting && panel.SceneObject.ActiveSelf || logic.ShowingNode == node))
            return "the download panel did not come up";
        if (logic.ShowingNode == node) return "the node's film started without waiting: its pack was already there";
        m_Output.WriteLine("  download panel: " + panel.DetailsText?.Label.Text);
        if (!StepUntilInRealTime(() => panel.ContinueButton is { Interactable: true }))
            return "the pack did not arrive within " + DOWNLOAD_TIMEOUT.TotalMinutes + " minutes";
        m_Output.WriteLine("  download done: " + panel.DetailsText?.Label.Text);
        panel.ContinueButton!.OnSubmit(null);
        Step();
        if (!StepUntil(() => logic.ShowingNode == node)) return "the node's film did not start after continue";
        if (panel.SceneObject.ActiveSelf) return "the download panel stayed up over the film";
        m_Output.WriteLine("  continued: " + node?.Title);
        return null;
    }

    // Frames until the condition holds or the real-time limit passes; frames are spaced out a little, since the
    // headless host would otherwise spin through them while the download takes its time.
    private bool StepUntilInRealTime(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < DOWNLOAD_TIMEOUT)
        {
            if (condition()) return true;
            if (m_Host!.Engine.App.IsQuitting) return false;
            Step();
            // A download from a server runs in real time; the driver, not the game, waits for it here.
#pragma warning disable RS0030
            if (!m_Host.HasPicture) Thread.Sleep(1);
#pragma warning restore RS0030
        }
        return condition();
    }
}
