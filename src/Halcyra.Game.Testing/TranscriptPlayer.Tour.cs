using Halcyra.Engine;

namespace Halcyra.Game.Testing;

// The stops of the screen tour: at each one the screen is audited, and in a window with screenshots it is saved
// under the stop's name.
public sealed partial class TranscriptPlayer
{
    private int m_AuditFindings;

    // A transcript with tour stops also audits every picture its screen lines take.
    private bool m_Touring;

    // The first failing audit of such a picture, reported at the end of its line.
    private string? m_TourFailure;
    private int m_AuditStops;

    /// <summary>Every audit finding of the run so far, as "STOP: FINDING".</summary>
    public IReadOnlyList<string> AuditFindings => m_AuditLines;

    private readonly List<string> m_AuditLines = new();

    private string? TapKey(string name)
    {
        if (m_Host is null) return "nothing runs yet (start with @start, @new or @continue)";
        m_Output.WriteLine("  key: " + name);
        Tap(Enum.Parse<Key>(name));
        StepFrames(10);
        return null;
    }

    private string? TourStop(string name)
    {
        if (m_Host is null) return "nothing runs yet (start with @start, @new or @continue)";
        // Two frames, so what the last line changed is laid out and drawn, and any fade of the whole screen over.
        StepFrames(2);
        StepUntil(() => HUD.ExistingInstance is not { FadeOpacity: > 0.01f }, 600);
        return Audit(name);
    }

    // On a node: once its choices show (the middle of a countdown, or a second after a waiting panel's buttons).
    private string? NodeTourStop(string name, double? at)
    {
        var logic = m_Logic!;
        var node = logic.CurrentNode;
        if (at is { } time)
        {
            if (!StepUntil(() => logic.CurrentNode != node || NodeShowing() && logic.Video!.CurrentTime >= Math.Min(time, logic.Video.Duration - 0.2))
                || logic.CurrentNode != node)
                return $"the node's film did not reach {time.ToString(System.Globalization.CultureInfo.InvariantCulture)} s";
            return Audit(name);
        }
        if (!StepUntil(() => logic.CurrentNode != node || NodeShowing() && (logic.Choices.Count == 0
                ? logic.Video!.CurrentTime >= Math.Min(2, logic.Video.Duration - 0.2)
                : logic.ButtonsActive && ButtonsReady(logic.ActivePanel!) && ChoicesSettled(logic)))
            || logic.CurrentNode != node)
            return "the node's choices did not show";
        return Audit(name);
    }

    private static bool ChoicesSettled(GameLogic logic)
    {
        var film = logic.Video!;
        if (logic.ChoiceEndTime < double.MaxValue && !logic.ActivePanel!.RequiresInput)
            return film.CurrentTime >= (logic.ChoiceStartTime + logic.ChoiceEndTime) / 2;
        return film.CurrentTime >= Math.Min(logic.ChoiceStartTime, film.Duration) + 1 || film.CurrentTime >= film.Duration - 0.1
               || film.IsLooping && film.CurrentTime >= 1;
    }

    private string? Audit(string name)
    {
        m_AuditStops++;
        var findings = ScreenAudit.Find(m_Host!.Engine);
        if (Shooting) Save(name + ".png", m_Host.CaptureFrame(Path.Combine(m_Options.ScreenshotFolder!, name + ".png")), "tour stop");
        m_Output.WriteLine($"  stop: {name} ({findings.Count} finding(s))");
        foreach (var finding in findings)
        {
            m_Output.WriteLine("    audit: " + finding);
            m_AuditLines.Add(name + ": " + finding);
        }
        if (findings.Count == 0) return null;
        if (!m_Options.AuditKeepsGoing) return $"the screen audit found {findings.Count} problem(s)";
        m_AuditFindings += findings.Count;
        return null;
    }
}
