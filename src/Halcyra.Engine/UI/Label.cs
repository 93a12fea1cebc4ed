using System.Numerics;

namespace Halcyra.Engine.UI;

/// <summary>A text element drawn by the installed text renderer. It asks the renderer for a new picture only
/// when its text, style or size changed, and draws nothing while no renderer is installed.</summary>
public class Label : Graphic, ILayoutElement
{
    private string m_Text = "";
    private TextStyle m_Style = new();
    private RenderedText? m_Rendered;
    private (string Text, TextStyle Style, Vector2 Size, float Scale)? m_RenderedKey;
    private (string Text, TextStyle Style, float Width, Vector2 Size)? m_Measured;
    private (string Text, TextStyle Style, float Width, Vector2 Size)? m_MeasuredFull;
    private Texture2D? m_OwnPicture;
    private (TextStyle Style, float Scale, bool Contrast, TextStyle Scaled)? m_Scaled;

    public string Text
    {
        get => m_Text;
        set => m_Text = value ?? "";
    }

    public TextStyle Style
    {
        get => m_Style;
        set => m_Style = value ?? new TextStyle();
    }

    /// <summary>Paragraphs set right to left; false leaves the direction to each paragraph's first strong character.</summary>
    public bool RightToLeft
    {
        get => m_Style.RightToLeft;
        set => Style = m_Style with { RightToLeft = value };
    }

    public float FontSize
    {
        get => m_Style.FontSize;
        set => Style = m_Style with { FontSize = value };
    }

    public string FontFamily
    {
        get => m_Style.FontFamily;
        set => Style = m_Style with { FontFamily = value };
    }

    public TextAlignment Alignment
    {
        get => m_Style.Alignment;
        set => Style = m_Style with { Alignment = value };
    }

    /// <summary>The text colour (part of the style, so changing it renders again; transitions use the tint).</summary>
    public override Color Color
    {
        get => m_Style.Color;
        set => Style = m_Style with { Color = value };
    }

    /// <summary>Draw every new text into one texture of the label's own (kept while its size stays) instead of a new
    /// cached picture per text: for text that changes often, such as subtitles, so a new line takes no picture memory.</summary>
    public bool RendersInPlace { get; set; }

    /// <summary>Whether the player's text size applies (true for every interface text); a text that stands for
    /// writing in the picture itself keeps its authored size.</summary>
    public bool FollowsTextScale { get; set; } = true;

    /// <summary>The style the text is drawn and measured with: the authored one at the player's text size, and
    /// white on black in high contrast.</summary>
    public TextStyle DrawnStyle
    {
        get
        {
            var accessibility = Engine.Accessibility;
            var factor = FollowsTextScale ? accessibility.FactorFor(m_Style.FontSize) : 1;
            var contrast = accessibility.HighContrast;
            if (factor == 1 && !contrast) return m_Style;
            // Kept, so a label drawn every frame at a large text size makes no new style each time.
            if (m_Scaled is { } s && ReferenceEquals(s.Style, m_Style) && s.Scale == factor && s.Contrast == contrast) return s.Scaled;
            var scaled = m_Style.Scaled(factor);
            // High contrast: white text on its own black backing, wherever it lies (over the film included).
            if (contrast)
                scaled = scaled with
                {
                    Color = new Color(1, 1, 1, scaled.Color.A), BackgroundColor = Color.Black, OutlineWidth = 0,
                    BackgroundPadding = Math.Max(scaled.BackgroundPadding, 6),
                };
            m_Scaled = (m_Style, factor, contrast, scaled);
            return scaled;
        }
    }

    /// <summary>The last picture the renderer made, null before the first draw or without a renderer.</summary>
    public RenderedText? Rendered => m_Rendered;

    /// <summary>The font size the renderer used (after auto-size), or the style's size before the first render.</summary>
    public float RenderedFontSize => m_Rendered?.FontSize ?? DrawnStyle.FontSize;

    /// <summary>Renders now when something changed, at the given canvas scale (pixels per unit).</summary>
    public RenderedText? EnsureRendered(float scale)
    {
        var renderer = TextRendering.Renderer;
        if (renderer is null || m_Text.Length == 0)
        {
            m_Rendered = null;
            m_RenderedKey = null;
            return null;
        }
        var size = RectTransform.Size;
        var style = DrawnStyle;
        var key = (m_Text, style, size, scale);
        if (m_RenderedKey == key) return m_Rendered;
        m_RenderedKey = key;
        if (size.X <= 0 || size.Y <= 0) m_Rendered = null;
        else if (RendersInPlace) m_Rendered = renderer.RenderInto(m_OwnPicture ??= new Texture2D("Label " + Name, 1, 1, premultiplied: true), m_Text, style, size, scale);
        else m_Rendered = renderer.Render(m_Text, style, size, scale);
        return m_Rendered;
    }

    protected internal override void Draw(UIDrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var rendered = EnsureRendered(context.Scale);
        if (rendered?.Texture is not { } texture) return;
        var rect = context.ToPixels(RectTransform.WorldRect);
        var scale = RectTransform.WorldScale;
        var dest = new Rect(rect.X, rect.Y, texture.Width * scale.X, texture.Height * scale.Y);
        context.List.DrawQuad(texture, dest, Rect.Unit, context.Fade(Color.White * TintColor));
    }

    protected override void OnDestroy()
    {
        // Nobody else draws the label's own picture.
        m_OwnPicture?.Release();
        m_OwnPicture = null;
    }

    /// <summary>The size the text needs, wrapping at <paramref name="maxWidth"/> (zero size without a renderer).</summary>
    public Vector2 Measure(float maxWidth)
    {
        var renderer = TextRendering.Renderer;
        if (renderer is null || m_Text.Length == 0) return Vector2.Zero;
        var style = DrawnStyle;
        if (m_Measured is { } m && m.Text == m_Text && m.Style == style && m.Width == maxWidth) return m.Size;
        var size = renderer.Measure(m_Text, style, maxWidth);
        m_Measured = (m_Text, style, maxWidth, size);
        return size;
    }

    /// <summary>The size the text needs at its full drawn size (before any auto-size shrinks it), wrapping at
    /// <paramref name="maxWidth"/>: what a layout that grows around its text makes room for.</summary>
    public Vector2 MeasureFull(float maxWidth)
    {
        var style = DrawnStyle;
        if (!style.AutoSize) return Measure(maxWidth);
        var renderer = TextRendering.Renderer;
        if (renderer is null || m_Text.Length == 0) return Vector2.Zero;
        var full = style with { AutoSize = false, FontSize = Math.Min(style.MaxFontSize, Math.Max(style.FontSize, style.MinFontSize)) };
        if (m_MeasuredFull is { } m && m.Text == m_Text && m.Style == full && m.Width == maxWidth) return m.Size;
        var size = renderer.Measure(m_Text, full, maxWidth);
        m_MeasuredFull = (m_Text, full, maxWidth, size);
        return size;
    }

    public float MinWidth => 0;
    public float PreferredWidth => Measure(float.PositiveInfinity).X;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => Measure(m_Style.WordWrap ? Math.Max(1, RectTransform.Size.X) : float.PositiveInfinity).Y;
    public float FlexibleHeight => -1;
}
