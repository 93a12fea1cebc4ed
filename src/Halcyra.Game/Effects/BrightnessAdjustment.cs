using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>Scales the whole picture's brightness by the game-wide <see cref="Brightness"/> offset through a full-screen shader.</summary>
public sealed class BrightnessAdjustment : Component, IRenderHook
{
    private static readonly EngineLocal<float> s_Brightness = new(0);

    /// <summary>Game-wide brightness offset, clamped to -0.95..1 whenever the picture is drawn.</summary>
    public static float Brightness
    {
        get => s_Brightness.Value;
        set => s_Brightness.Value = value;
    }

    public const float MIN_BRIGHTNESS = -0.95f;
    public const float MAX_BRIGHTNESS = 1f;

    /// <summary>The brightness shader's material (authored).</summary>
    public Material? BrightnessMaterial;

    private Material? _MaterialInstance;

    /// <summary>The private copy that is drawn (null until creation).</summary>
    public Material? MaterialInstance => _MaterialInstance;

    // Runs before the interface hooks, so the value is set before the effects are applied to the frame.
    public int RenderOrder => int.MinValue;

    protected override void Awake()
    {
        var source = BrightnessMaterial ?? new Material(GameShaders.Brightness);
        _MaterialInstance = new Material(source.Shader);
        foreach (var (name, value) in source.Floats) _MaterialInstance.SetFloat(name, value);
        foreach (var (name, texture) in source.Textures) _MaterialInstance.SetTexture(name, texture);
        Apply();
    }

    protected override void OnEnable()
    {
        if (_MaterialInstance is null) return;
        Engine.Rendering.Register(this);
        Apply();
    }

    protected override void OnDisable()
    {
        if (_MaterialInstance is null) return;
        Engine.Rendering.RemoveScreenEffect(_MaterialInstance);
        Engine.Rendering.Unregister(this);
    }

    public void Render(DrawList list) => Apply();

    /// <summary>Clamps the static value and hands it to the shader as a factor (0.05 to 2). At the neutral factor 1 the
    /// pass would copy the picture unchanged, so it is left out of the frame.</summary>
    public void Apply()
    {
        Brightness = Math.Clamp(Brightness, MIN_BRIGHTNESS, MAX_BRIGHTNESS);
        if (_MaterialInstance is null) return;
        _MaterialInstance.SetFloat("_Brightness", Brightness + 1);
        if (!IsActiveAndEnabled) return;
        if (Brightness == 0) Engine.Rendering.RemoveScreenEffect(_MaterialInstance);
        else Engine.Rendering.AddScreenEffect(_MaterialInstance);
    }

    /// <summary>Whether the brightness pass is part of the frame now.</summary>
    public bool IsApplied => _MaterialInstance is not null && Engine.Rendering.ScreenEffects.Contains(_MaterialInstance);
}
