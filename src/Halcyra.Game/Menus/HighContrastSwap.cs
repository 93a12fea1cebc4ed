using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>Shows one set of parts normally and another in high contrast (the focus marker's thicker frame).</summary>
public sealed class HighContrastSwap : Component
{
    public List<SceneObject> Normal { get; } = new();
    public SceneObject? Contrast;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var on = Engine.Accessibility.HighContrast;
        if (Contrast is not null && Contrast.ActiveSelf != on) Contrast.SetActive(on);
        foreach (var part in Normal)
            if (part.ActiveSelf == on) part.SetActive(!on);
    }
}
