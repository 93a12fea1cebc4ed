using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>Keeps a hotspot on the object it marks in the film's picture when a right-to-left layout mirrors the
/// interface: the film is not mirrored, so neither is its place.</summary>
public sealed class PictureAnchors : Component, IMirrorable
{
    private Vector2 _Min;
    private Vector2 _Max;
    private Vector2 _Pivot;
    private Vector2 _Position;
    private bool _Kept;

    /// <summary>Remembers the rectangle as authored (call once it is placed).</summary>
    public void Keep()
    {
        var rect = RectTransform.Of(SceneObject);
        (_Min, _Max, _Pivot, _Position, _Kept) = (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, true);
    }

    public void SetMirrored(bool mirrored)
    {
        if (!_Kept) return;
        var rect = RectTransform.Of(SceneObject);
        rect.AnchorMin = _Min;
        rect.AnchorMax = _Max;
        rect.Pivot = _Pivot;
        rect.AnchoredPosition = _Position;
    }
}
