namespace Halcyra.Engine;

/// <summary>Horizontal placement of text lines.</summary>
public enum TextAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
    Justified = 3,
}

/// <summary>Vertical placement of a text block inside its rectangle.</summary>
public enum TextVerticalAlignment
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}

/// <summary>Paragraph direction of a text.</summary>
public enum TextDirection
{
    /// <summary>Each paragraph takes the direction of its first strong character (left to right when it has none).</summary>
    Auto = 0,
    LeftToRight = 1,
    RightToLeft = 2,
}

/// <summary>How a label's text looks. Sizes are in interface units (the renderer multiplies by a scale).</summary>
public sealed record TextStyle
{
    /// <summary>A family name from the shipped fonts ("Noto Sans" by default); missing glyphs fall back.</summary>
    public string FontFamily { get; init; } = "Noto Sans";
    public float FontSize { get; init; } = 36;
    public bool Bold { get; init; }
    public bool Italic { get; init; }
    public Color Color { get; init; } = Color.White;
    public TextAlignment Alignment { get; init; }
    public TextVerticalAlignment VerticalAlignment { get; init; }
    public bool WordWrap { get; init; } = true;

    /// <summary>Paragraph direction; the bidi order within lines is always applied.</summary>
    public TextDirection Direction { get; init; }

    /// <summary>True when the paragraphs are set right to left (Arabic, Hebrew); false leaves the direction to the
    /// text itself.</summary>
    public bool RightToLeft
    {
        get => Direction == TextDirection.RightToLeft;
        init => Direction = value ? TextDirection.RightToLeft : TextDirection.Auto;
    }

    /// <summary>Interpret markup tags (bold, italic, colour, size, line break...).</summary>
    public bool RichText { get; init; } = true;

    /// <summary>Shrink or grow the font between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> to fit the rectangle.</summary>
    public bool AutoSize { get; init; }
    public float MinFontSize { get; init; } = 10;
    public float MaxFontSize { get; init; } = 72;
    public float CharacterSpacing { get; init; }

    /// <summary>Extra space between lines, in units.</summary>
    public float LineSpacing { get; init; }
    public float OutlineWidth { get; init; }
    public Color OutlineColor { get; init; } = Color.Black;

    /// <summary>A box drawn behind the text's lines when its alpha is above 0.</summary>
    public Color BackgroundColor { get; init; } = Color.Clear;
    public float BackgroundPadding { get; init; } = 8;

    /// <summary>The same look with every size (font, auto-size bounds, spacing, outline and backing) times
    /// <paramref name="factor"/>.</summary>
    public TextStyle Scaled(float factor) => factor == 1 ? this : this with
    {
        FontSize = FontSize * factor,
        MinFontSize = MinFontSize * factor,
        MaxFontSize = MaxFontSize * factor,
        CharacterSpacing = CharacterSpacing * factor,
        LineSpacing = LineSpacing * factor,
        OutlineWidth = OutlineWidth * factor,
        BackgroundPadding = BackgroundPadding * factor,
    };
}
