using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>Sizes a dialog's box to what it says: its texts and parts stand one below the other from the top, each text
/// as tall as it wraps at its width, and the answers keep their band along the bottom. However long a language's
/// message, it never runs under the buttons or out of the box.</summary>
public sealed class DialogFit : Component
{
    public RectTransform? Box;

    /// <summary>The box's parts, top to bottom; a text's height is measured, any other part keeps its own.</summary>
    public readonly List<RectTransform> Stack = new();

    public float Top = 60;
    public float Spacing = 24;

    /// <summary>The band along the bottom for the answers, with the margin above them.</summary>
    public float AnswersHeight = 200;

    public float MinHeight;

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (Box is null) return;
        var y = Top;
        var any = false;
        foreach (var part in Stack)
        {
            if (!part.SceneObject.ActiveSelf) continue;
            var width = part.SizeDelta.X;
            var height = part.SizeDelta.Y;
            if (part.SceneObject.GetComponent<Label>() is { } label)
            {
                // An empty text takes no room.
                if (label.Text.Trim().Length == 0) continue;
                height = MathF.Ceiling(label.Measure(width).Y) + 8;
            }
            if (any) y += Spacing;
            var place = new Vector2(0, y);
            if (part.AnchorMin != new Vector2(0.5f, 0) || part.AnchorMax != new Vector2(0.5f, 0) || part.Pivot != new Vector2(0.5f, 0)
                || part.AnchoredPosition != place || part.SizeDelta.Y != height)
                part.Place(new Vector2(0.5f, 0), place, new Vector2(width, height));
            y += height;
            any = true;
        }
        var boxHeight = Math.Max(MinHeight, y + AnswersHeight);
        if (Math.Abs(Box.SizeDelta.Y - boxHeight) >= 0.5f) Box.SizeDelta = new Vector2(Box.SizeDelta.X, boxHeight);
    }
}
