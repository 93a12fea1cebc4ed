using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.Text;
using Halcyra.Engine.UI;

namespace Halcyra.Film.Harness;

/// <summary>Subtitle lines over the films, as the game shows them: a label on the bottom edge in the game's subtitle
/// style that draws each line into its own picture, a new line every <see cref="LineSeconds"/> and the screen
/// cleared for a moment between two. Lines in Latin, Arabic and Japanese script, numbered so each one is new.</summary>
internal sealed class SubtitleLines : Component
{
    private static readonly string[] s_Lines =
    [
        "That's Merrow Isle ahead. The tide turns in an hour, so don't linger.",
        "The keeper was meant to meet me at the jetty.",
        "قلت لك إنه ما كان ينبغي أن نفتح ذلك الباب.",
        "Sunday? She wrote to me on Saturday.\nShe said she'd be waiting.",
        "灯台の明かりは日曜日から消えたままだ。",
        "No footprints on the sand. Only the gulls'.",
    ];

    public double LineSeconds = 1.5;
    public double GapSeconds = 0.3;

    // Made up front: the text of a line arrives made, as a loaded subtitle file's does.
    private readonly string[] m_Numbered = Enumerable.Range(0, 600).Select(i => s_Lines[i % s_Lines.Length] + " " + (i + 1)).ToArray();
    private Label m_Label = null!;
    private double m_NextAt;
    private bool m_Showing;
    private int m_Count;
    private long m_ChangedAt = -1;
    private bool m_ChangeWasLine;
    private long m_LineBytes, m_ClearBytes;
    private int m_Lines, m_Clears;

    /// <summary>Lines shown so far.</summary>
    public int Shown => m_Count;

    /// <summary>What the main thread allocated from a change to the next frame's start (the change's own frame: the
    /// new text, its layout and its drawing), on average for a new line and for clearing the screen, after the
    /// first two seconds.</summary>
    public string AllocationSummary => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "{0} new lines allocated {1:0} bytes on average in their frame, {2} clearings {3:0} bytes",
        m_Lines, m_Lines > 0 ? (double)m_LineBytes / m_Lines : 0, m_Clears, m_Clears > 0 ? (double)m_ClearBytes / m_Clears : 0);

    /// <summary>Puts the line's label on the canvas; false when there are no fonts to draw it with.</summary>
    public static SubtitleLines? Add(Canvas canvas)
    {
        if (TextSystem.Install() is null) return null;
        var rect = RectTransform.Create("Subtitle", canvas.SceneObject).Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(1500, 110));
        var lines = rect.SceneObject.AddComponent<SubtitleLines>();
        lines.m_Label = rect.SceneObject.AddComponent<Label>();
        lines.m_Label.Style = new TextStyle
        {
            FontSize = 28, AutoSize = true, MinFontSize = 14, MaxFontSize = 28, OutlineWidth = 1.5f,
            Alignment = TextAlignment.Center, VerticalAlignment = TextVerticalAlignment.Bottom,
        };
        lines.m_Label.RendersInPlace = true;
        return lines;
    }

    protected override void Update()
    {
        if (m_ChangedAt >= 0)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread() - m_ChangedAt;
            if (m_ChangeWasLine) { m_LineBytes += bytes; m_Lines++; }
            else { m_ClearBytes += bytes; m_Clears++; }
            m_ChangedAt = -1;
        }
        var now = Time.UnscaledTime;
        if (now < m_NextAt) return;
        m_ChangeWasLine = !m_Showing;
        // The first two seconds (window, shaders, fonts, the label's picture) are the harness's warm-up.
        if (now >= 2) m_ChangedAt = GC.GetAllocatedBytesForCurrentThread();
        if (m_Showing)
        {
            m_Label.Text = "";
            m_NextAt = now + GapSeconds;
        }
        else
        {
            m_Label.Text = m_Numbered[m_Count % m_Numbered.Length];
            m_Count++;
            m_NextAt = now + LineSeconds;
        }
        m_Showing = !m_Showing;
    }
}
