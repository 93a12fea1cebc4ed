using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Input;

namespace Halcyra.Game;

/// <summary>Creates the overlay on first use from the phone or the default layout and keeps it for the whole run.</summary>
public sealed class HUDManager : MonoSingletonTemplate<HUDManager>
{
    /// <summary>The default layout's template (authored).</summary>
    public Template? DefaultHUD;

    /// <summary>The phone layout's template (authored).</summary>
    public Template? MobileHUD;

    private HUD? _HUDInstance;

    /// <summary>The overlay if it has been created, without creating it.</summary>
    public HUD? ExistingHUD => _HUDInstance is { IsDestroyed: false } hud ? hud : null;

    public HUD? HUDInstance => _HUDInstance is { IsDestroyed: false } ? _HUDInstance : CreateHUD();

    // Apart from the getter, whose every read would otherwise allocate the closure below.
    private HUD? CreateHUD()
    {
        var template = OverlayLayout.UsePhoneLayout ? MobileHUD : DefaultHUD;
        if (template is null)
        {
            Debug.LogError("[HUDManager] No overlay template for the " + (OverlayLayout.UsePhoneLayout ? "phone" : "default") + " layout");
            return null;
        }
        // The overlay's event system reads the input service's actions, so that service comes first (and outside
        // the overlay's own build: a service made inside another object's build would run its hooks too early).
        InputSystem.Init();
        SceneObject obj = null!;
        Engine.Immediate(() => obj = template.Instantiate());
        _HUDInstance = obj.GetComponent<HUD>();
        SceneObject.DontDestroyOnLoad(obj);
        return _HUDInstance;
    }

    [TemplateBuilder(nameof(HUDManager))]
    private static void Build(SceneObject root)
    {
        var manager = root.AddComponent<HUDManager>();
        manager.DefaultHUD = new Template(HUDLayouts.DEFAULT_NAME, HUDLayouts.BuildDefault);
        manager.MobileHUD = new Template(HUDLayouts.MOBILE_NAME, HUDLayouts.BuildMobile);
    }
}
