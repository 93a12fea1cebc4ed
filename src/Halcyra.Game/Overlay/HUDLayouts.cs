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
        // The main menu's backing over its film: a vignette over the whole screen and a shade on the reading side,
        // behind the title and the entries, so they read over any frame while the film stays in view.
        var hero = UiBuild.Stretch("Hero", menuCanvas);
        UiBuild.Image(hero, Color.White).Sprite = MenuBackdrop.Vignette();
        var shade = RectTransform.Create("Shade", hero.SceneObject);
        shade.AnchorMin = Vector2.Zero;
        shade.AnchorMax = new Vector2(0.62f, 1);
        shade.SizeDelta = Vector2.Zero;
        var shadeImage = UiBuild.Image(shade, Color.White);
        var mirrored = shade.SceneObject.AddComponent<MirroredSprite>();
        mirrored.Target = shadeImage;
        mirrored.LeftToRight = shadeImage.Sprite = MenuBackdrop.SideShade(false);
        mirrored.RightToLeft = MenuBackdrop.SideShade(true);
        hero.SceneObject.AddComponent<RightToLeftLayout>();
        hud.HeroAnimator = hero.SceneObject.AddComponent<TriggerAnimator>();
        hud.HeroAnimator.DefineState("MainMenu", Color.White, Vector2.One);
        hud.HeroAnimator.DefineState("Settings", new Color(0.75f, 0.75f, 0.85f), new Vector2(1.05f, 1));
        hud.HeroAnimator.DefineState("NewGame", new Color(0.6f, 0.6f, 0.6f), Vector2.One);
        hud.HeroParent = hero.SceneObject;
        hero.SceneObject.SetActive(false);

        // Behind the front end's other pages: the menu film and the title it carries belong to the main menu only.
        var pageBackdrop = UiBuild.Stretch("PageBackdrop", menuCanvas);
        UiBuild.Image(pageBackdrop, new Color(0.02f, 0.03f, 0.06f, 1));
        hud.PageBackdrop = pageBackdrop.SceneObject;
        pageBackdrop.SceneObject.SetActive(false);

        // The paused film stays in view, dimmed well back behind the pause menu and the pages it opens, its edges
        // darker still.
        var backdrop = UiBuild.Stretch("PauseBackground", menuCanvas);
        UiBuild.Image(backdrop, new Color(0, 0, 0, HUD.PAUSE_DIM), raycastTarget: true);
        UiBuild.Image(UiBuild.Stretch("Vignette", backdrop.SceneObject), Color.White).Sprite = MenuBackdrop.Vignette();
        UiBuild.Group(backdrop.SceneObject);
        hud.PauseMenuBackground = backdrop.SceneObject;
        backdrop.SceneObject.SetActive(false);

        hud.Menu = BuildMenu(menuCanvas, phone);

        AchievementsPage.Toast(root);

        var fadeCanvas = UiBuild.Canvas("FadeCanvas", 10_000, root).SceneObject;
        hud.FadeScreen = UiBuild.Image(UiBuild.Stretch("FadeScreen", fadeCanvas), Color.Clear);
    }

    private static PanelManager BuildMenu(SceneObject parent, bool phone)
    {
        var rect = UiBuild.Stretch("Menu", parent);
        var obj = rect.SceneObject;
        UiBuild.Group(obj);
        var sounds = InterfaceSounds.Add(obj);
        PanelManager manager;
        if (phone)
        {
            var mobile = obj.AddComponent<MobilePanelManager>();
            var heading = UiBuild.Place("Heading", obj, new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(1200, 120));
            mobile.HeadingText = UiBuild.LocalizedLabel(heading, null, "", 54);
            manager = mobile;
        }
        else
        {
            manager = obj.AddComponent<PanelManager>();
        }
        MenuPages.ActionButtons(manager, obj);
        // The dialogs come after the pages, so they draw above them.
        var newGame = MenuPages.NewGame(obj, phone, sounds);
        var flashWarning = MenuPages.FlashWarning(obj, phone, sounds);
        var popupDialog = GalleryRows.Dialog(obj, false, sounds);
        var languageDialog = GalleryRows.Dialog(obj, true, sounds);
        manager.m_Panels.Add(MenuPages.MainMenu(obj, phone, newGame));
        if (phone)
        {
            manager.m_Panels.Add(MenuPages.PhoneOptions(obj, languageDialog, popupDialog));
            manager.m_Panels.Add(MenuPages.PhoneSubtitles(obj, popupDialog));
        }
        else
        {
            manager.m_Panels.Add(MenuPages.DesktopOptions(obj));
        }
        manager.m_Panels.Add(MenuPages.Controls(obj, phone));
        manager.m_Panels.Add(MenuPages.Pause(obj, phone));
        manager.m_Panels.Add(AchievementsPage.Build(obj, phone));
        // The menu's own pages and dialogs shrink their labels to fit (the directory's and achievements' pages lay
        // out their own).
        foreach (var page in manager.m_Panels.Where(p => p is MainMenuPanel or OptionsPanel or OptionsPanelMobile or SubtitleOptionsPanel or ControlsPanel or PauseMenuPanel))
        {
            MenuPages.ShrinkToFit(page.SceneObject);
            page.SceneObject.AddComponent<RightToLeftLayout>();
        }
        var first = manager.m_Panels.Count;
        DirectoryPages.AddTo(manager, obj, phone);
        foreach (var page in manager.m_Panels.Skip(first)) UiBuild.GrowLabelBoxes(page!.SceneObject);
        // Above the pages (whose plates would cover them): the heading, the action buttons, then the dialogs.
        var above = new List<SceneObject>();
        if (manager is MobilePanelManager { HeadingText: { } headingText }) above.Add(headingText.SceneObject);
        if (manager.ButtonContainer is { } actions) above.Add(actions.SceneObject);
        above.AddRange([newGame.SceneObject, flashWarning.SceneObject, popupDialog.SceneObject, languageDialog.SceneObject]);
        foreach (var item in above)
        {
            item.SetAsLastSibling();
            MenuPages.ShrinkToFit(item);
            item.AddComponent<RightToLeftLayout>();
        }
        obj.SetActive(false);
        return manager;
    }

    internal static ButtonControl MenuButton(SceneObject parent, string name, string localizationId, string fallback, Vector2 size,
        TextAlignment alignment = TextAlignment.Center)
    {
        var rect = UiBuild.Place(name, parent, UiBuild.Centre, Vector2.Zero, size);
        // The same plates as the choices: the selected entry shows amber, whatever device moves the selection.
        var plate = UiBuild.Image(rect, Color.White, raycastTarget: true);
        var button = rect.SceneObject.AddComponent<ButtonControl>();
        button.TargetGraphic = plate;
        button.Colors = ChoicePanels.ButtonColors;
        UiBuild.FocusFrame(button);
        // Words on the plate's edge stand clear of the focus frame.
        var inset = alignment == TextAlignment.Center ? 16 : 36;
        UiBuild.LocalizedLabel(UiBuild.Stretch("Label", rect.SceneObject, inset, 4, inset, 4), localizationId, fallback, size.Y * 0.42f, alignment);
        return button;
    }
}
