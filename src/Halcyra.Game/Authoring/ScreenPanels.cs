using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.LOOM;
using Halcyra.UI;
using Halcyra.Video;

namespace Halcyra.Game;

/// <summary>The authored special in-film panels: exploration hotspots, the read-me page and the four computer screens.</summary>
public static class ScreenPanels
{
    public const string SKIP_KEY = "Computer_Skip";

    /// <summary>Paper and ink of the read-me page; screen and phosphor of the computer's.</summary>
    public static readonly Color Paper = new(0.93f, 0.9f, 0.82f, 1);
    public static readonly Color Ink = new(0.16f, 0.13f, 0.1f);
    public static readonly Color Screen = new(0.02f, 0.06f, 0.04f, 1);
    /// <summary>
    /// Doubles as the colour of the counter's dots when their picture is missing.
    /// </summary>
    public static readonly Color Phosphor = new(0.55f, 1f, 0.65f);

    /// <summary>Hotspot plates: clear with a light outline, amber when selected or under the pointer.</summary>
    public static ColorBlock HotspotColors => new(
        new Color(1, 1, 1, 0.55f), new Color(0.95f, 0.68f, 0.28f, 1), new Color(0.8f, 0.55f, 0.2f, 1),
        new Color(0.95f, 0.68f, 0.28f, 1), new Color(1, 1, 1, 0.2f), 1, 0.12f);

    public static List<ChoicePanel> Build(SceneObject layout, Document? document, VideoSourceComponent? film)
    {
        var hotspots = document is null ? new Dictionary<string, List<Hotspot>>() : HotspotFile.LoadByPanel(document);
        var pictures = new ContentPictures();
        List<Hotspot> Spots(string panel) => hotspots.TryGetValue(panel, out var list) ? list : [];

        var exploration = ChoicePanels.Build<ExplorationChoicePanel>(layout, ChoicePanels.EXPLORATION_PANEL, false, false);
        AddHotspots(exploration, Spots(ChoicePanels.EXPLORATION_PANEL), film, pictures);

        // Its answers along the bottom, below the sheet (a column at the side would stand on the sheet).
        var readMe = ChoicePanels.Build<ReadMePanel>(layout, ChoicePanels.READ_ME_PANEL, false, false);
        AddPage(readMe, Paper, Ink, 34);
        // On the film's own sheet of paper, whose writing it covers (the text is read from the page, in the player's
        // language), from the sheet's top to above the choice and subtitle line.
        LayOnFilm(readMe, film, new Vector2(330f / 1280, 80f / 720), new Vector2(950f / 1280, 504f / 720));

        var list = ChoicePanels.Build<ComputerListPanel>(layout, ChoicePanels.COMPUTER_LIST_PANEL, true, false);

        var read = ChoicePanels.Build<ComputerReadPanel>(layout, ChoicePanels.COMPUTER_READ_PANEL, true, false);
        AddPage(read, Screen, Phosphor, 30);

        var grid = ChoicePanels.Build<ComputerGridPanel>(layout, ChoicePanels.COMPUTER_GRID_PANEL, false, false);
        var area = AddHotspots(grid, Spots(ChoicePanels.COMPUTER_GRID_PANEL), film, pictures);
        AddCounter(grid, area, pictures);

        var animation = ChoicePanels.Build<ComputerAnimationPanel>(layout, ChoicePanels.COMPUTER_ANIMATION_PANEL, false, false);
        AddSkipButton(animation);

        return [exploration, readMe, list, read, grid, animation];
    }

    internal static SceneObject AddHotspots(ChoicePanel panel, List<Hotspot> spots, VideoSourceComponent? film, ContentPictures pictures)
    {
        var area = UiBuild.Stretch("Hotspots", panel.SceneObject);
        area.SceneObject.AddComponent<FilmArea>().Source = film;
        // Behind the subtitles and the countdown, which the builder put first.
        area.SceneObject.SiblingIndex = 0;
        panel.PredefinedButtonParent = area;
        var outline = pictures.Load(pictures.Interface.Hotspot, new Vector4(28, 28, 28, 28));
        foreach (var spot in spots) panel.PredefinedButtons.Add(HotspotButton(area.SceneObject, spot, outline));
        return area.SceneObject;
    }

    /// <summary>Puts new hotspots in the place of a hotspot panel's buttons (live reload of the hotspot file).</summary>
    public static void ReplaceHotspots(ChoicePanel panel, List<Hotspot> spots)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(spots);
        if (panel.PredefinedButtonParent is not { } area) return;
        foreach (var button in panel.PredefinedButtons) EngineObject.Destroy(button.SceneObject);
        panel.PredefinedButtons.Clear();
        var pictures = new ContentPictures();
        var outline = pictures.Load(pictures.Interface.Hotspot, new Vector4(28, 28, 28, 28));
        foreach (var spot in spots) panel.PredefinedButtons.Add(HotspotButton(area.SceneObject, spot, outline));
    }

    private static ExplorationChoiceButton HotspotButton(SceneObject parent, Hotspot spot, Sprite? outline)
    {
        var rect = RectTransform.Create(spot.Name, parent);
        rect.AnchorMin = new Vector2(spot.X, spot.Y);
        rect.AnchorMax = new Vector2(spot.X + spot.Width, spot.Y + spot.Height);
        rect.SizeDelta = Vector2.Zero;
        rect.SceneObject.AddComponent<PictureAnchors>().Keep();
        var plate = UiBuild.Image(rect, Color.White, raycastTarget: true);
        plate.Sprite = outline;
        plate.Type = ImageType.Sliced;
        plate.FillCenter = false;
        InterfaceSounds.Add(rect.SceneObject);
        var button = rect.SceneObject.AddComponent<ExplorationChoiceButton>();
        button.TargetGraphic = plate;
        button.Colors = HotspotColors;
        button.SelectionFrame = UiBuild.SelectionFrame(rect.SceneObject);
        // The choice's text on a dark strip along the hotspot's lower edge.
        var strip = UiBuild.Place("Caption", rect.SceneObject, UiBuild.Bottom, new Vector2(0, -10), new Vector2(300, 52));
        UiBuild.Image(strip, new Color(0, 0, 0, 0.65f));
        var label = UiBuild.LocalizedLabel(UiBuild.Stretch("Label", strip.SceneObject, 10, 2, 10, 2), null, spot.Name, 30);
        label.Label.Style = label.Label.Style with { AutoSize = true, MinFontSize = 24, MaxFontSize = 30, WordWrap = false };
        strip.SceneObject.AddComponent<GrowsWithText>().Width = true;
        // A subtitle line grown with the text size may reach up to a low hotspot: its caption moves up clear of it.
        if (parent.Parent?.Find("Subtitles/Box") is { } subtitles)
        {
            var keep = strip.SceneObject.AddComponent<KeepsAbove>();
            keep.Below = RectTransform.Of(subtitles);
            keep.Gap = 4;
        }
        button.Text = label;
        rect.SceneObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// Serves the read-me page and the computer's text screen alike, which differ only in colours
    /// and font size. The text starts empty and is filled through the panel's ContentText.
    /// </summary>
    internal static void AddPage(ReadMePanel panel, Color paper, Color ink, float fontSize)
    {
        // Above the subtitle line, which every panel shares.
        var page = UiBuild.Place("Page", panel.SceneObject, new Vector2(0.15f, 0.23f), Vector2.Zero, new Vector2(840, 640));
        page.SceneObject.SiblingIndex = 0;
        UiBuild.Image(page, paper, raycastTarget: true);
        var (scroll, text) = UiBuild.ScrollingText(page.SceneObject, 56, 48, 56, 48, fontSize, ink);
        // UiBuild.Label switches pointer hits off, so text that should receive them has to switch
        // them on again.
        text.Label.RaycastTarget = true;
        panel.ScrollArea = scroll;
        panel.ContentText = text;
    }

    private static void LayOnFilm(ReadMePanel panel, VideoSourceComponent? film, Vector2 from, Vector2 to)
    {
        var page = panel.SceneObject.Find("Page");
        if (page is null) return;
        var area = UiBuild.Stretch("PageArea", panel.SceneObject);
        area.SceneObject.AddComponent<FilmArea>().Source = film;
        area.SceneObject.SiblingIndex = 0;
        var rect = RectTransform.Of(page);
        page.SetParent(area.SceneObject);
        rect.AnchorMin = from;
        rect.AnchorMax = to;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
    }

    internal static void AddCounter(ComputerGridPanel panel, SceneObject area, ContentPictures pictures)
    {
        var row = UiBuild.Place("Counter", area, new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(3 * 56 + 2 * 20, 56));
        var on = pictures.Load(pictures.Interface.IndicatorOn);
        for (var i = 0; i < ComputerGridPanel.ATTEMPTS; i++)
        {
            var dot = UiBuild.Place("Indicator" + (i + 1), row.SceneObject, UiBuild.TopLeft, new Vector2(i * 76, 0), new Vector2(56, 56));
            var image = UiBuild.Image(dot, on is null ? Phosphor : Color.White);
            image.Sprite = on;
            Glow(image, INDICATOR_GLOW);
            panel.Indicators.Add(dot.SceneObject);
        }
        panel.CounterParent = row.SceneObject;
    }

    /// <summary>The blend opacity of the attempt indicators: mostly light added to the screen, a little drawn over it.</summary>
    public const float INDICATOR_GLOW = 0.35f;

    /// <summary>The blend opacity of the animation's skip button: it lights the screen behind it half as much.</summary>
    public const float SKIP_GLOW = 0.6f;

    // Elements of the simulated screen glow on it like the phosphor of a monitor rather than sitting on top of it.
    internal static BlendModeModifier Glow(Image image, float opacity)
    {
        image.Material = GameShaders.ComputerBlendMaterial;
        var modifier = image.SceneObject.AddComponent<BlendModeModifier>();
        modifier.BlendOpacity = opacity;
        return modifier;
    }

    private static void AddSkipButton(ComputerAnimationPanel panel)
    {
        var rect = UiBuild.Place("SkipAnimation", panel.SceneObject, UiBuild.BottomRight, new Vector2(-60, -170), new Vector2(240, 72));
        var plate = UiBuild.Image(rect, Color.White, raycastTarget: true);
        Glow(plate, SKIP_GLOW);
        InterfaceSounds.Add(rect.SceneObject);
        var button = rect.SceneObject.AddComponent<ButtonControl>();
        button.TargetGraphic = plate;
        button.Colors = ChoicePanels.ButtonColors;
        UiBuild.FocusFrame(button);
        button.onClick += panel.Skip;
        UiBuild.LocalizedLabel(UiBuild.Stretch("Label", rect.SceneObject, 12, 4, 12, 4), SKIP_KEY, "Skip", 30);
        // Downwards, towards the screen's edge: above it are the subtitles.
        var grow = rect.SceneObject.AddComponent<GrowsWithText>();
        grow.Width = true;
        grow.GrowsFrom = 0;
    }
}
