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
    private Texture2D? m_OwnPicture;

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

    /// <summary>The last picture the renderer made, null before the first draw or without a renderer.</summary>
    public RenderedText? Rendered => m_Rendered;

    /// <summary>The font size the renderer used (after auto-size), or the style's size before the first render.</summary>
    public float RenderedFontSize => m_Rendered?.FontSize ?? m_Style.FontSize;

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
        var key = (m_Text, m_Style, size, scale);
        if (m_RenderedKey == key) return m_Rendered;
        m_RenderedKey = key;
        if (size.X <= 0 || size.Y <= 0) m_Rendered = null;
        else if (RendersInPlace) m_Rendered = renderer.RenderInto(m_OwnPicture ??= new Texture2D("Label " + Name, 1, 1, premultiplied: true), m_Text, m_Style, size, scale);
        else m_Rendered = renderer.Render(m_Text, m_Style, size, scale);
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
        if (m_Measured is { } m && m.Text == m_Text && m.Style == m_Style && m.Width == maxWidth) return m.Size;
        var size = renderer.Measure(m_Text, m_Style, maxWidth);
        m_Measured = (m_Text, m_Style, maxWidth, size);
        return size;
    }

    public float MinWidth => 0;
    public float PreferredWidth => Measure(float.PositiveInfinity).X;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => Measure(m_Style.WordWrap ? Math.Max(1, RectTransform.Size.X) : float.PositiveInfinity).Y;
    public float FlexibleHeight => -1;
}
