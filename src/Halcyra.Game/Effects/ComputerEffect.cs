using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>Gives the finished picture the look of a computer screen while enabled (a full-screen shader pass).</summary>
public sealed class ComputerEffect : Component
{
    /// <summary>The computer-screen look (authored).</summary>
    public Material? EffectMaterial;

    private Material? _Material;

    public Material? Material => _Material;

    protected override void Awake() => _Material = EffectMaterial ??= GameShaders.CreateComputerMaterial();

    protected override void OnEnable()
    {
        if (_Material is not null) Engine.Rendering.AddScreenEffect(_Material);
    }

    // The flicker follows the reduced-motion option while the look is on.
    protected override void Update() => _Material?.SetFloat(GameShaders.FLICKER, Engine.Accessibility.ReducedMotion ? 0 : GameShaders.FLICKER_AMOUNT);

    protected override void OnDisable()
    {
        if (_Material is not null) Engine.Rendering.RemoveScreenEffect(_Material);
    }
}
