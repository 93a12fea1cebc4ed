using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;

namespace Halcyra.UI;

/// <summary>Mirrors the interface under its object while the current language is written right to left: rectangles
/// swap sides, rows run from the right, text aligned to one side moves to the other, horizontal fills and sliders
/// run the other way, and components that lay themselves out (<see cref="IMirrorable"/>) are told. What is placed on
/// the film's picture (<see cref="IKeepsPlaceWhenMirrored"/>) stays where it is. Flipping twice restores the
/// authored layout, so a change of language in either direction is exact.</summary>
public sealed class RightToLeftLayout : Component
{
    private bool m_Mirrored;

    /// <summary>The subtree is currently mirrored.</summary>
    public bool IsMirrored => m_Mirrored;

    /// <summary>Languages whose layouts run right to left.</summary>
    public static bool IsRightToLeft(string? languageId) => languageId is LanguageId.Arabic or LanguageId.Hebrew or "fa" or "ur";

    /// <summary>The current language runs right to left.</summary>
    public static bool CurrentIsRightToLeft => IsRightToLeft(LocalizationSystem.Instance?.CurrentLanguage);

    protected override void Awake()
    {
        if (!Application.IsPlaying) return;
        LocalizationSystem.OnLanguageChanged += LanguageChanged;
    }

    // The authored objects under this one exist by the first frame; objects made later lay themselves out.
    protected override void Start() => Apply(CurrentIsRightToLeft);

    protected override void OnDestroy() => LocalizationSystem.OnLanguageChanged -= LanguageChanged;

    private void LanguageChanged(string languageId)
    {
        if (IsDestroyed || Engine.IsDisposed)
        {
            LocalizationSystem.OnLanguageChanged -= LanguageChanged;
            return;
        }
        Apply(IsRightToLeft(languageId));
    }

    /// <summary>Mirrors or restores the subtree (nothing happens when it is already so).</summary>
    public void Apply(bool mirrored)
    {
        if (mirrored == m_Mirrored) return;
        m_Mirrored = mirrored;
        Flip(SceneObject, true, mirrored, false);
        RectTransform.MarkDirty();
    }

    private static void Flip(SceneObject obj, bool root, bool mirrored, bool keepPlaces)
    {
        keepPlaces |= obj.Components.Any(c => c is IKeepsPlaceWhenMirrored);
        if (!root)
        {
            if (obj.GetComponent<RightToLeftLayout>() is not null) return;
            if (!keepPlaces && obj.GetComponent<RectTransform>() is { } rect) FlipRect(rect);
        }
        foreach (var component in obj.Components)
        {
            if (keepPlaces && component is not Label) continue;
            switch (component)
            {
                case Label label:
                    label.Alignment = label.Alignment switch
                    {
                        TextAlignment.Left => TextAlignment.Right,
                        TextAlignment.Right => TextAlignment.Left,
                        var same => same,
                    };
                    break;
                case Image { Type: ImageType.Filled, FillMethod: FillMethod.Horizontal } image:
                    image.FillFromEnd = !image.FillFromEnd;
                    break;
                case Slider slider:
                    slider.Direction = slider.Direction switch
                    {
                        SliderDirection.LeftToRight => SliderDirection.RightToLeft,
                        SliderDirection.RightToLeft => SliderDirection.LeftToRight,
                        var same => same,
                    };
                    break;
                case HorizontalLayoutGroup row:
                    row.ReverseArrangement = !row.ReverseArrangement;
                    row.ChildAlignment = FlipAnchor(row.ChildAlignment);
                    row.Padding = row.Padding with { Left = row.Padding.Right, Right = row.Padding.Left };
                    row.MarkDirty();
                    break;
                case LayoutGroup group:
                    group.ChildAlignment = FlipAnchor(group.ChildAlignment);
                    group.Padding = group.Padding with { Left = group.Padding.Right, Right = group.Padding.Left };
                    group.MarkDirty();
                    break;
            }
            if (component is IMirrorable mirrorable) mirrorable.SetMirrored(mirrored);
        }
        foreach (var child in obj.Children) Flip(child, false, mirrored, keepPlaces);
    }

    // Left and right swap; the rectangle keeps its size and its distance from the side it now faces.
    private static void FlipRect(RectTransform rect)
    {
        var min = rect.AnchorMin;
        var max = rect.AnchorMax;
        rect.AnchorMin = new Vector2(1 - max.X, min.Y);
        rect.AnchorMax = new Vector2(1 - min.X, max.Y);
        rect.Pivot = new Vector2(1 - rect.Pivot.X, rect.Pivot.Y);
        rect.AnchoredPosition = new Vector2(-rect.AnchoredPosition.X, rect.AnchoredPosition.Y);
    }

    private static TextAnchor FlipAnchor(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => TextAnchor.UpperRight,
        TextAnchor.UpperRight => TextAnchor.UpperLeft,
        TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
        TextAnchor.MiddleRight => TextAnchor.MiddleLeft,
        TextAnchor.LowerLeft => TextAnchor.LowerRight,
        TextAnchor.LowerRight => TextAnchor.LowerLeft,
        var same => same,
    };
}
