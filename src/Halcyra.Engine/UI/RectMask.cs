namespace Halcyra.Engine.UI;

/// <summary>Clips the drawing of everything below this object to its rectangle (and pointer hits with it).</summary>
public sealed class RectMask : Component
{
    private RectTransform? m_Rect;

    public RectTransform RectTransform => m_Rect ??= RectTransform.Of(SceneObject);
}
