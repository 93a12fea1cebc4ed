using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The overlay's two authored layouts: the default one and the phone one (larger targets, a heading line).</summary>
internal static class HUDLayouts
{
    public const string DEFAULT_NAME = "DefaultHUD";
    public const string MOBILE_NAME = "MobileHUD";

    public static void BuildDefault(SceneObject root) => Build(root, false);

    public static void BuildMobile(SceneObject root) => Build(root, true);

    private static void Build(SceneObject root, bool phone)
    {
        // The overlay lives above every scene, so it carries the one event system that routes pointer, pad and keys.
        var events = new SceneObject("EventSystem", root);
        events.AddComponent<EventSystem>();
        events.AddComponent<InputModule>();

        var hud = root.AddComponent<HUD>();
        var brightness = root.AddComponent<BrightnessAdjustment>();
        brightness.BrightnessMaterial = new Material(GameShaders.Brightness);
        var audio = root.AddComponent<AudioSource>();
        audio.IgnoreListenerPause = true;
        hud.MenuAudio = audio;

        var menuCanvas = UiBuild.Canvas("MenuCanvas", 100, root).SceneObject;
        var hero = UiBuild.Stretch("Hero", menuCanvas);
        var heroImage = UiBuild.Image(hero, new Color(0.05f, 0.07f, 0.12f));
        hud.HeroAnimator = hero.SceneObject.AddComponent<TriggerAnimator>();
        hud.HeroAnimator.DefineState("MainMenu", Color.White, Vector2.One);
        hud.HeroAnimator.DefineState("Settings", new Color(0.6f, 0.6f, 0.7f), new Vector2(1.05f, 1.05f));
        _ = heroImage;
        hud.HeroParent = hero.SceneObject;
        hero.SceneObject.SetActive(false);

        var backdrop = UiBuild.Stretch("PauseBackground", menuCanvas);
        UiBuild.Image(backdrop, new Color(0, 0, 0, 0.6f), raycastTarget: true);
        hud.PauseMenuBackground = backdrop.SceneObject;
        backdrop.SceneObject.SetActive(false);

        hud.Menu = BuildMenu(menuCanvas, phone);

        var fadeCanvas = UiBuild.Canvas("FadeCanvas", 10_000, root).SceneObject;
        hud.FadeScreen = UiBuild.Image(UiBuild.Stretch("FadeScreen", fadeCanvas), Color.Clear);
    }

    private static PanelManager BuildMenu(SceneObject parent, bool phone)
    {
        var rect = UiBuild.Stretch("Menu", parent);
        var obj = rect.SceneObject;
        UiBuild.Group(obj);
        InterfaceSounds.Add(obj);
        PanelManager manager;
        if (phone)
        {
            var mobile = obj.AddComponent<MobilePanelManager>();
            var heading = UiBuild.Place("Heading", obj, new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(1200, 100));
            mobile.HeadingText = UiBuild.LocalizedLabel(heading, null, "", 54);
            manager = mobile;
        }
        else
        {
            manager = obj.AddComponent<PanelManager>();
        }
        manager.m_Panels.Add(BuildPausePanel(obj, phone));
        obj.SetActive(false);
        return manager;
    }

    private static PauseMenuPanel BuildPausePanel(SceneObject parent, bool phone)
    {
        var rect = UiBuild.Stretch("PauseMenu", parent);
        var obj = rect.SceneObject;
        UiBuild.Group(obj);
        var size = phone ? new Vector2(640, 130) : new Vector2(460, 84);
        var column = UiBuild.Place("Buttons", obj, UiBuild.Centre, Vector2.Zero, new Vector2(size.X, size.Y * 3));
        var row = column.SceneObject.AddComponent<ButtonRow>();
        row.Vertical = true;
        var panel = obj.AddComponent<PauseMenuPanel>();
        panel.m_ControlList.Add(MenuButton(column.SceneObject, PauseMenuPanel.RESUME_CONTROL, "Pause_Resume", "Resume", size));
        panel.m_ControlList.Add(MenuButton(column.SceneObject, PauseMenuPanel.EXIT_CONTROL, "Pause_MainMenu", "Exit", size));
        return panel;
    }

    internal static ButtonControl MenuButton(SceneObject parent, string name, string localizationId, string fallback, Vector2 size)
    {
        var rect = UiBuild.Place(name, parent, UiBuild.Centre, Vector2.Zero, size);
        // The same plates as the choices: the selected entry shows amber, whatever device moves the selection.
        var plate = UiBuild.Image(rect, Color.White, raycastTarget: true);
        var button = rect.SceneObject.AddComponent<ButtonControl>();
        button.TargetGraphic = plate;
        button.Colors = ChoicePanels.ButtonColors;
        UiBuild.LocalizedLabel(UiBuild.Stretch("Label", rect.SceneObject, 16, 4, 16, 4), localizationId, fallback, size.Y * 0.42f);
        return button;
    }
}
