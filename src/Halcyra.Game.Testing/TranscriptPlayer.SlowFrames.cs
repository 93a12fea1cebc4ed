using System.Globalization;
using Halcyra.Engine;

namespace Halcyra.Game.Testing;

// Where the long frames fall: the node on screen, and whether a subtitle or a film's first frame came in that frame
// (the moments with new text to draw or a new film to set up).
public sealed partial class TranscriptPlayer
{
    /// <summary>Frames longer than this (two refreshes of a 60 Hz display, less a little) are counted as slow.</summary>
    public const double SLOW_FRAME_MS = 25;

    private readonly Dictionary<string, int> m_SlowByNode = new(StringComparer.Ordinal);
    private int m_SlowAtSubtitle;
    private int m_SlowAtFirstFrame;
    private int m_SlowFrames;

    private void CountSlowFrame()
    {
        m_SlowFrames++;
        var frame = Time.FrameCount;
        if (m_SubtitleFrame == frame) m_SlowAtSubtitle++;
        if (m_FirstFrameFrame == frame) m_SlowAtFirstFrame++;
        var node = m_Logic?.ShowingNode?.Title ?? "(no film)";
        m_SlowByNode[node] = m_SlowByNode.GetValueOrDefault(node) + 1;
    }

    private void PrintSlowFrames()
    {
        if (m_SlowFrames == 0) return;
        var nodes = string.Join(", ", m_SlowByNode.OrderByDescending(p => p.Value).Take(5).Select(p => $"'{p.Key}' {p.Value}"));
        m_Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"slow frames (> {SLOW_FRAME_MS} ms): {m_SlowFrames}; with a new subtitle {m_SlowAtSubtitle}, at a film's first frame {m_SlowAtFirstFrame}; most on: {nodes}"));
    }
}
