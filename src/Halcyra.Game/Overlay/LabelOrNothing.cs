using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>Shows a label only while its text fits its rectangle at the label's smallest size: a screen button whose
/// picture says enough is better without a word squeezed below a readable size.</summary>
public sealed class LabelOrNothing : Component
{
    public Label? Label;

    private string? _Measured;
    private bool _Fits = true;
    private System.Numerics.Vector2 _MeasuredBox;

    protected override void LateUpdate()
    {
        if (Label is null) return;
        // Again when the box changed too: it grows with the text size.
        var box = Label.RectTransform.Size;
        if (!ReferenceEquals(_Measured, Label.Text) || box != _MeasuredBox)
        {
            _Measured = Label.Text;
            _MeasuredBox = box;
            var style = Label.DrawnStyle;
            var needed = TextRendering.Renderer?.Measure(Label.Text, style with { AutoSize = false, FontSize = style.AutoSize ? style.MinFontSize : style.FontSize },
                float.PositiveInfinity) ?? default;
            var size = Label.RectTransform.Size;
            _Fits = needed.X <= size.X + 1 && needed.Y <= size.Y + 1;
        }
        if (Label.SceneObject.ActiveSelf != _Fits) Label.SceneObject.SetActive(_Fits);
    }
}
