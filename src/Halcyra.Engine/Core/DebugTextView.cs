using System.Text;

namespace Halcyra.Engine;

/// <summary>An immediate-mode debug text view: code adds labels and gaps while it draws its debug output each
/// frame, and the host shows the collected lines on top of the picture. Cleared at the start of every frame.</summary>
public sealed class DebugTextView
{
    private readonly List<DebugTextLine> m_Lines = new();

    /// <summary>Shown only while visible; code may still draw into it when hidden.</summary>
    public bool Visible { get; set; }

    public IReadOnlyList<DebugTextLine> Lines => m_Lines;

    public void Label(string text) => m_Lines.Add(new DebugTextLine(text ?? "", 0));

    /// <summary>Vertical space in interface units before the next line.</summary>
    public void Space(float units) => m_Lines.Add(new DebugTextLine(null, units));

    public string Text
    {
        get
        {
            var sb = new StringBuilder();
            foreach (var line in m_Lines)
                if (line.Text is not null) sb.Append(line.Text).Append('\n');
            return sb.ToString();
        }
    }

    internal void BeginFrame() => m_Lines.Clear();
}

/// <summary>A label of the debug text view, or a gap when <see cref="Text"/> is null.</summary>
public readonly record struct DebugTextLine(string? Text, float Space);
