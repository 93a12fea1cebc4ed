using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>The subtitle line of a choice panel: the text on a box, in the size and colours the options choose.</summary>
public sealed class SubtitlePanel : Component
{
    public Image? BackgroundImage;
    public Label? Text;
    public Color BackgroundWhite = new(1, 1, 1, 1);
    public Color BackgroundBlack = new(0, 0, 0, 1);
    public Color ForegroundWhite = new(1, 1, 1, 1);
    public Color ForegroundBlack = new(0, 0, 0, 1);
    public Color ForegroundYellow = new(1, 0.92156863f, 0.015686275f, 1);
    public Color ForegroundGreen = new(0, 1, 0, 1);
    public Color ForegroundBlue = new(0, 0, 1, 1);
    public float FontSizeSmall = 20;
    public float FontSizeMedium = 28;
    public float FontSizeLarge = 36;

    /// <summary>Applies size, background and colour.</summary>
    public void OptionsChanged(OptionsData options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _Captions = options.Captions;
        var size = (int)options.SubtitleSize switch
        {
            2 => FontSizeLarge,
            0 => FontSizeSmall,
            _ => FontSizeMedium,
        };
        if (Text is not null) Text.Style = Text.Style with { MaxFontSize = size, FontSize = size };
        if (BackgroundImage is not null)
            BackgroundImage.Color = (int)options.SubtitleBackground switch
            {
                1 => BackgroundWhite,
                0 => Color.Clear,
                _ => BackgroundBlack,
            };
        if (Text is not null)
            Text.Color = (int)options.SubtitleForeground switch
            {
                1 => ForegroundBlack,
                2 => ForegroundYellow,
                3 => ForegroundGreen,
                4 => ForegroundBlue,
                _ => ForegroundWhite,
            };
    }

    /// <summary>Space kept around the text inside the box, in interface units.</summary>
    public Vector2 BoxPadding = new(28, 10);

    private bool _Captions;

    public void UpdateText(string text)
    {
        if (Text is not null) Text.Text = SubtitleCaptions.Render(text, _Captions);
        FitBox();
        UpdateVisibility();
    }

    // The box hugs the shown lines (at most the panel's width) instead of spanning the whole panel, on the bottom
    // edge as the lines are, so a longer line grows it upwards.
    private void FitBox()
    {
        var renderer = TextRendering.Renderer;
        if (renderer is null || Text is null || BackgroundImage is null || string.IsNullOrEmpty(Text.Text)) return;
        var panel = RectTransform.Of(SceneObject).Size;
        var textArea = Text.RectTransform.Size;
        var size = renderer.Measure(Text.Text, Text.DrawnStyle, textArea.X);
        var box = BackgroundImage.RectTransform;
        box.Place(new Vector2(0.5f, 1), Vector2.Zero,
            new Vector2(Math.Min(panel.X, size.X + 2 * BoxPadding.X), Math.Min(panel.Y, size.Y + 2 * BoxPadding.Y)));
    }

    /// <summary>The box is shown exactly when there is text.</summary>
    public void UpdateVisibility() => BackgroundImage?.SceneObject.SetActive(!string.IsNullOrEmpty(Text?.Text));
}
