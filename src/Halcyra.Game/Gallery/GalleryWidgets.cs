using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The building blocks of the gallery's rows: a plate with a localised caption on the left and the
/// control's value on the right.</summary>
internal static class GalleryWidgets
{
    public static readonly Color Plate = new(0.34f, 0.4f, 0.52f, 0.95f);
    public static readonly Color Accent = new(0.95f, 0.7f, 0.2f);
    public const float ROW_WIDTH = 1100;
    public const float ROW_HEIGHT = 72;

    // The plate is drawn light and tinted down, so the selected row (untinted) stands out.
    public static ColorBlock Tint => new(new Color(0.42f, 0.42f, 0.46f), new Color(0.7f, 0.7f, 0.76f), new Color(0.85f, 0.8f, 0.6f),
        Color.White, new Color(0.3f, 0.3f, 0.3f, 0.6f), 1, 0.08f);

    /// <summary>A row object with its plate, sized for a vertical layout group.</summary>
    public static RectTransform Row(SceneObject parent, string name)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = new Vector2(ROW_WIDTH, ROW_HEIGHT);
        var element = rect.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = ROW_HEIGHT;
        element.PreferredWidth = ROW_WIDTH;
        var plate = rect.SceneObject.AddComponent<Image>();
        plate.Color = Plate;
        // At a larger text size the row grows around its caption and value; the page's list scrolls.
        rect.SceneObject.AddComponent<GrowsWithText>();
        return rect;
    }

    public static T Control<T>(RectTransform row) where T : BaseControl, new()
    {
        var control = row.SceneObject.AddComponent<T>();
        control.TargetGraphic = row.GetComponent<Image>();
        control.Colors = Tint;
        UiBuild.FocusFrame(control);
        return control;
    }

    public static LocalizedRichText Caption(RectTransform row, string key, float size = 34)
        => UiBuild.LocalizedLabel(UiBuild.Stretch("Caption", row.SceneObject, 28, 0, ROW_WIDTH * 0.5f, 0), key, key, size, TextAlignment.Left);

    /// <summary>The right half of a row, for the control's value.</summary>
    public static RectTransform ValueArea(RectTransform row) => UiBuild.Stretch("Value", row.SceneObject, ROW_WIDTH * 0.5f, 8, 28, 8);

    public static Label ValueLabel(RectTransform area, string text = "", float size = 32)
    {
        var label = UiBuild.Label(area, text, size, TextAlignment.Center, Accent);
        return label;
    }

    /// <summary>An arrow button at one end of a value area, out of the navigation.</summary>
    public static Button Arrow(RectTransform area, bool right)
    {
        var rect = UiBuild.Place(right ? "Right" : "Left", area.SceneObject, right ? new Vector2(1, 0.5f) : new Vector2(0, 0.5f), Vector2.Zero, new Vector2(56, 56));
        var image = UiBuild.Image(rect, new Color(0.3f, 0.36f, 0.46f), raycastTarget: true);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var glyph = UiBuild.Place("Glyph", rect.SceneObject, UiBuild.Centre, Vector2.Zero, new Vector2(24, 24)).SceneObject.AddComponent<Image>();
        Pointing(glyph, right);
        glyph.RaycastTarget = false;
        return button;
    }

    /// <summary>A triangle pointing right (or left) that points the other way in a mirrored layout.</summary>
    public static void Pointing(Image glyph, bool right)
    {
        glyph.Sprite = Triangle(right);
        var arrow = glyph.SceneObject.AddComponent<MirroredSprite>();
        arrow.Target = glyph;
        arrow.LeftToRight = Triangle(right);
        arrow.RightToLeft = Triangle(!right);
    }

    private static readonly Sprite?[] s_Triangles = new Sprite?[2];

    // Drawn, not a text character: arrows in text would be mirrored inside right-to-left labels.
    public static Sprite Triangle(bool right)
    {
        var index = right ? 1 : 0;
        if (s_Triangles[index] is { } cached) return cached;
        const int size = 32;
        var texture = new Texture2D(right ? "ArrowRight" : "ArrowLeft", size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var u = right ? x : size - 1 - x;
                var inside = u >= 6 && u <= 26 && Math.Abs(y - 15.5f) <= (26 - u) * 0.75f + 0.5f;
                var i = (y * size + x) * 4;
                texture.Pixels[i] = texture.Pixels[i + 1] = texture.Pixels[i + 2] = 255;
                texture.Pixels[i + 3] = (byte)(inside ? 255 : 0);
            }
        texture.Apply();
        return s_Triangles[index] = new Sprite(texture.Name, texture);
    }
}
