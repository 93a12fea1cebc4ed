/*
 * Marks the selection and caret of a focused input field over its label, reading the field's state
 * and changing none of it. InputField.Awake adds the component to the label's object and sets the
 * field. Each draw turns a text index into a position by measuring the text before it and adding
 * the label's left edge.
 */
namespace Halcyra.Engine.UI;

/// <summary>Draws an input field's selection highlight and blinking caret over its text.</summary>
public sealed class InputCaret : Graphic
{
    public InputField? Field { get; set; }
    public Color CaretColor { get; set; } = Color.White;
    public Color SelectionColor { get; set; } = new(0.65f, 0.8f, 1f, 0.45f);
    public float CaretWidth { get; set; } = 2;

    public InputCaret() => RaycastTarget = false;

    protected internal override void Draw(UIDrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (Field is not { IsFocused: true } field || field.TextComponent is not { } label) return;
        var rect = label.RectTransform.WorldRect;
        var text = field.Text;
        float X(int index) => rect.X + Width(label, text[..index]);
        var caretX = X(field.CaretPosition);
        if (field.SelectionAnchor != field.CaretPosition)
        {
            // The anchor may lie on either side of the caret: anchor 5 with caret 2 still spans 2
            // to 5, so the width is not negative.
            var a = X(Math.Min(field.SelectionAnchor, field.CaretPosition));
            var b = X(Math.Max(field.SelectionAnchor, field.CaretPosition));
            context.List.FillRect(context.ToPixels(new Rect(a, rect.Y, b - a, rect.Height)), context.Fade(SelectionColor));
        }
        // Blink at 2 Hz in real time so it blinks in a paused game too.
        if ((int)(Time.UnscaledTime * 2) % 2 == 0)
            context.List.FillRect(context.ToPixels(new Rect(caretX, rect.Y + rect.Height * 0.15f, CaretWidth, rect.Height * 0.7f)), context.Fade(CaretColor));
    }

    private static float Width(Label label, string prefix)
    {
        if (prefix.Length == 0) return 0;
        var renderer = TextRendering.Renderer;
        // Wrapping or shrinking the prefix would make its width differ from its offset along a
        // single line.
        var style = label.DrawnStyle with { WordWrap = false, AutoSize = false, Alignment = TextAlignment.Left };
        // Without a renderer each character counts as half the font size: 4 characters at size 20
        // give 40.
        return renderer?.Measure(prefix, style, float.PositiveInfinity).X ?? prefix.Length * style.FontSize * 0.5f;
    }
}
