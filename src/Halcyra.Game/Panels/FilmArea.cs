using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Video;

namespace Halcyra.Game;

/// <summary>Keeps its rectangle on the film's picture inside the parent (letterboxed at the film's aspect ratio),
/// so children anchored in 0..1 of the picture stay on the objects they mark at any window size. The film is never
/// mirrored, so neither is this area in a right-to-left layout.</summary>
public sealed class FilmArea : Component, Halcyra.UI.IKeepsPlaceWhenMirrored
{
    public const float DEFAULT_ASPECT = 16f / 9f;

    /// <summary>The film whose picture is followed; without one (or before its first frame) 16:9 is assumed.</summary>
    public VideoSourceComponent? Source;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var rect = RectTransform.Of(SceneObject);
        var parent = rect.ParentRect;
        if (parent is null) return;
        var size = parent.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        var texture = Source?.Texture;
        var aspect = texture is { Width: > 0, Height: > 0 } ? (float)texture.Width / texture.Height : DEFAULT_ASPECT;
        float w = 1, h = 1;
        if (size.X / size.Y > aspect) w = aspect * size.Y / size.X;
        else h = size.X / aspect / size.Y;
        var min = new Vector2((1 - w) / 2, (1 - h) / 2);
        rect.AnchorMin = min;
        rect.AnchorMax = min + new Vector2(w, h);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
    }
}
