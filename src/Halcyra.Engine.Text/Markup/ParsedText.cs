namespace Halcyra.Engine.Text;

/// <summary>Text with its markup taken out: the characters to lay out (line breaks as '\n') and, per character,
/// the index of its style in <see cref="Styles"/>.</summary>
public sealed class ParsedText
{
    public ParsedText(string text, ushort[] styleIndex, IReadOnlyList<SpanStyle> styles)
    {
        Text = text;
        StyleIndex = styleIndex;
        Styles = styles;
    }

    public string Text { get; }
    public ushort[] StyleIndex { get; }
    public IReadOnlyList<SpanStyle> Styles { get; }

    public SpanStyle StyleAt(int index) => Styles[StyleIndex[index]];
}
