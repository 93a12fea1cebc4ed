using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>Fades the overlay's black away when its scene starts (scenes start behind opaque black).</summary>
public sealed class FadeInOnStart : Component
{
    public float Duration = 0.5f;

    protected override void Start() => HUD.Instance?.Fade(Color.Black, FadeCurve.Linear(1, 0, Duration));
}
