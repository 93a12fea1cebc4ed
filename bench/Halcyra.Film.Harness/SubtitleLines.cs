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

    /// <summary>Lines shown so far.</summary>
    public int Shown => m_Count;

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
        var now = Time.UnscaledTime;
        if (now < m_NextAt) return;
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
