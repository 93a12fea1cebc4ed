using System.Globalization;
using System.Text;

namespace Halcyra.Game.Testing;

// Pictures of the moments a player notices: the first film's first frame, its first subtitle, the middle of the first
// countdown, and the first hand-over between two films (the frame before it, the frame in which the new film starts,
// and a few after).
public sealed partial class TranscriptPlayer
{
    public const string FIRST_FRAME_SHOT = "01-first-frame.png";
    public const string FIRST_SUBTITLE_SHOT = "02-first-subtitle.png";
    public const string MID_COUNTDOWN_SHOT = "03-mid-countdown.png";
    public const string BEFORE_HAND_OVER_SHOT = "04-before-hand-over.png";
    public const string AFTER_HAND_OVER_SHOT = "05-after-hand-over.png";

    // Frames after the hand-over pictured as well: the new film takes over within them.
    private static readonly int[] s_FramesAfterHandOver = [1, 3, 12];

    // The last part of a film during which each frame is read back, so the one before the hand-over can be kept.
    private const double BEFORE_HAND_OVER_SECONDS = 0.25;

    private readonly List<string> m_ShotsDue = new();
    private readonly List<(long Frame, string Name)> m_ShotsLater = new();
    private readonly HashSet<string> m_ShotsTaken = new(StringComparer.Ordinal);
    private Action? m_LastFrame;
    private string m_LastFrameLabel = "";
    private int m_FilmsStarted;

    private bool WantsMidCountdown(GameLogic logic)
        => Shooting && !m_ShotsTaken.Contains(MID_COUNTDOWN_SHOT) && logic.ActivePanel is { RequiresInput: false }
           && logic.ChoiceEndTime < double.MaxValue && logic.Video is { IsLooping: false };

    private bool Shooting => m_Options.ScreenshotFolder is not null && m_Host is { HasPicture: true };

    /// <summary>The pictures saved so far, by file name.</summary>
    public IReadOnlyCollection<string> ScreenshotsTaken => m_ShotsTaken;

    // Called inside the frame in which a film shows its first picture; the picture is read once the frame is drawn.
    private void ShotAtFirstFrame(bool handOver)
    {
        m_FilmsStarted++;
        if (!Shooting) return;
        Due(FIRST_FRAME_SHOT);
        if (handOver && !m_ShotsTaken.Contains(AFTER_HAND_OVER_SHOT))
        {
            if (m_LastFrame is not null) m_ShotsDue.Add(BEFORE_HAND_OVER_SHOT);
            Due(AFTER_HAND_OVER_SHOT);
            foreach (var n in s_FramesAfterHandOver)
                m_ShotsLater.Add((m_Host!.Engine.Time.FrameCount + n, string.Create(CultureInfo.InvariantCulture, $"06-hand-over-plus-{n:D2}-frames.png")));
        }
        if (m_Options.ScreenshotEveryNode)
            m_ShotsDue.Add(string.Create(CultureInfo.InvariantCulture, $"node-{m_FilmsStarted:D2}-{Slug(m_Logic?.CurrentNode?.Title)}.png"));
    }

    // Called inside the frame in which a subtitle line is handed to the panel; pictured a third of a second later,
    // once its box has faded in.
    private void ShotAtSubtitle()
    {
        if (!Shooting || m_ShotsTaken.Contains(FIRST_SUBTITLE_SHOT) || m_ShotsLater.Any(l => l.Name == FIRST_SUBTITLE_SHOT)) return;
        m_ShotsLater.Add((m_Host!.Engine.Time.FrameCount + SUBTITLE_SHOT_DELAY_FRAMES, FIRST_SUBTITLE_SHOT));
    }

    private const int SUBTITLE_SHOT_DELAY_FRAMES = 20;

    private void Due(string name)
    {
        if (!m_ShotsTaken.Contains(name) && !m_ShotsDue.Contains(name)) m_ShotsDue.Add(name);
    }

    private void AfterStep()
    {
        if (!Shooting) return;
        var logic = m_Logic;
        if (logic is { ButtonsActive: true, Video: { } film } && !m_ShotsTaken.Contains(MID_COUNTDOWN_SHOT)
            && logic.ChoiceEndTime < double.MaxValue && film.CurrentTime >= (logic.ChoiceStartTime + logic.ChoiceEndTime) / 2)
            Due(MID_COUNTDOWN_SHOT);
        if (m_Options.ScreenshotEveryNode) ShotOfEveryChoice(logic);
        foreach (var later in m_ShotsLater.Where(l => l.Frame <= m_Host!.Engine.Time.FrameCount).ToArray())
        {
            m_ShotsLater.Remove(later);
            Due(later.Name);
        }
        foreach (var name in m_ShotsDue)
        {
            if (name == BEFORE_HAND_OVER_SHOT) Save(name, m_LastFrame!, m_LastFrameLabel);
            else Save(name, m_Host!.CaptureFrame(Path.Combine(m_Options.ScreenshotFolder!, name)), Moment());
        }
        m_ShotsDue.Clear();
        m_LastFrame = null;
        if (!m_ShotsTaken.Contains(AFTER_HAND_OVER_SHOT) && logic is { ChoiceExecuted: true, Video: { IsPlaying: true } playing }
            && playing.Duration - playing.CurrentTime < BEFORE_HAND_OVER_SECONDS)
        {
            m_LastFrame = m_Host!.CaptureFrame(Path.Combine(m_Options.ScreenshotFolder!, BEFORE_HAND_OVER_SHOT));
            m_LastFrameLabel = Moment();
        }
    }

    private string? m_ChoicesShotOf;

    private string ChoicesKey(GameLogic logic) => (logic.ShowingNode?.Title ?? "") + "@" + m_FilmsStarted.ToString(CultureInfo.InvariantCulture);

    private bool ChoicesShotTaken(GameLogic logic) => m_ChoicesShotOf == ChoicesKey(logic) && m_ShotsDue.Count == 0;

    private const int PICK_SHOT_DELAY_FRAMES = 20;

    private void ShotAfterPress(GameLogic logic)
    {
        if (!Shooting) return;
        var name = string.Create(CultureInfo.InvariantCulture, $"picked-{m_FilmsStarted:D2}-{Slug(logic.ShowingNode?.Title)}.png");
        m_ShotsLater.Add((m_Host!.Engine.Time.FrameCount + PICK_SHOT_DELAY_FRAMES, name));
    }

    // With every node pictured, the choices of each node too: the middle of its countdown, or a second after the
    // buttons of a panel that waits for the player.
    private void ShotOfEveryChoice(GameLogic? logic)
    {
        if (logic is not { ButtonsActive: true, Video: { } film, ActivePanel: { } panel, ShowingNode: { } node }) return;
        var key = ChoicesKey(logic);
        if (m_ChoicesShotOf == key) return;
        var due = logic.ChoiceEndTime < double.MaxValue && !panel.RequiresInput
            ? film.CurrentTime >= (logic.ChoiceStartTime + logic.ChoiceEndTime) / 2
            : film.CurrentTime >= Math.Min(logic.ChoiceStartTime, film.Duration) + 1.5 || film.CurrentTime >= film.Duration - 0.1
              || film.IsLooping && film.CurrentTime >= 1.5;
        if (!due) return;
        m_ChoicesShotOf = key;
        m_ShotsDue.Add(string.Create(CultureInfo.InvariantCulture, $"choices-{m_FilmsStarted:D2}-{Slug(node.Title)}.png"));
    }

    private string Moment()
        => string.Create(CultureInfo.InvariantCulture, $"node '{m_Logic?.ShowingNode?.Title ?? "-"}' on screen, film at {m_Logic?.Video?.CurrentTime ?? 0:F2} s");

    private void Save(string name, Action write, string moment)
    {
        Directory.CreateDirectory(m_Options.ScreenshotFolder!);
        write();
        m_ShotsTaken.Add(name);
        m_Output.WriteLine($"  screenshot: {name} ({moment})");
    }

    private void FinishShots()
    {
        m_ShotsDue.Clear();
        m_ShotsLater.Clear();
        m_LastFrame = null;
    }

    private static string Slug(string? title)
    {
        var b = new StringBuilder();
        foreach (var c in (title ?? "node").ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c)) b.Append(c);
            else if (b.Length > 0 && b[^1] != '-') b.Append('-');
        }
        return b.ToString().Trim('-');
    }
}
