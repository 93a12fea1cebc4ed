using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.LOOM;
using Halcyra.UI;
using Halcyra.Video;

namespace Halcyra.Game;

/// <summary>The authored game scene: the film picture, the in-film panels, the on-screen pause and skip buttons,
/// the atmosphere sound and the game loop over the shipped story.</summary>
public static class GameScene
{
    public const string NAME = "Game";
    public const string STORY_FILE = "story/Story.json";

    /// <summary>Sorting order of the in-film interface: drawn over the screen effects, under the overlay's menus.</summary>
    public const int INTERFACE_SORTING_ORDER = 50;

    [SceneBuilder(NAME)]
    private static void Build(Scene scene)
    {
        GameEngine.Current.Build(() =>
        {
            var sequence = BuildFilmPlayers();
            var canvas = UiBuild.Canvas("GameCanvas", 0);
            var picture = UiBuild.Stretch("Film", canvas.SceneObject);
            var renderer = picture.SceneObject.AddComponent<VideoRendererUI>();
            renderer.m_Source = sequence;

            // The panels and buttons on a canvas of their own, above the picture effects (the computer look
            // changes the film, never the interface over it).
            var root = UiBuild.Canvas("GameInterface", INTERFACE_SORTING_ORDER).SceneObject;
            root.AddComponent<RightToLeftLayout>();
            // First, so that every panel, line and notice is drawn over it.
            var speakerPlate = BuildSpeakerPlate(root, sequence);
            var layout = UiBuild.Stretch("Layout", root);
            UiBuild.Group(layout.SceneObject);
            var defaultPanel = ChoicePanels.BuildDefault(layout.SceneObject);

            var logicObject = new SceneObject("GameLogic");
            var logic = logicObject.AddComponent<GameLogic>();
            var mobile = BuildMobileButtons(root, logic.PauseButtonPressed, logic.SkipButtonPressed);

            var atmosphere = new SceneObject("Atmosphere").AddComponent<AudioSource>();
            atmosphere.Clip = AtmosphereSound.Create();
            atmosphere.Loop = true;
            atmosphere.Volume = 0.15f;

            var effect = new SceneObject("Camera").AddComponent<ComputerEffect>();

            logic.Document = LoadStory();
            logic.Video = sequence;
            logic.SpeakerPlate = speakerPlate;
            logic.VideoRenderer = renderer;
            logic.LayoutParent = layout;
            logic.DefaultPanel = defaultPanel;
            logic.OtherPanels = ScreenPanels.Build(layout.SceneObject, logic.Document, sequence);
            logic.MobileUIParent = mobile.Parent;
            logic.PauseButton = mobile.Pause;
            logic.SkipButton = mobile.Skip;
            logic.ComputerEffect = effect;
            logic.AtmosphereAudio = atmosphere;
            logic.FilmNotice = BuildFilmNotice(root);
            logic.DebugPanel = BuildDebugPanel(layout.SceneObject);
            logic.StreamingInstallPanel = StreamingInstallPanels.Build(root);
            logic.AchievementTable = LoadAchievementTable();
            EventPanels.Build(root, logic);
            DebugInterface.Build(root, logic);
        });
    }

    internal static SpeakerPlate BuildSpeakerPlate(SceneObject root, VideoSourceComponent film)
    {
        var area = UiBuild.Stretch(SpeakerPlate.NAME, root);
        area.SceneObject.AddComponent<FilmArea>().Source = film;
        var speaker = area.SceneObject.AddComponent<SpeakerPlate>();
        var plate = UiBuild.Place("Plate", area.SceneObject, UiBuild.TopLeft, Vector2.Zero, new Vector2(160, 60));
        UiBuild.Image(plate, new Color(0.04f, 0.05f, 0.08f, 0.8f));
        var line = UiBuild.Place("Line", plate.SceneObject, UiBuild.Bottom, Vector2.Zero, new Vector2(0, 3));
        line.AnchorMin = new Vector2(0.15f, 1);
        line.AnchorMax = new Vector2(0.85f, 1);
        UiBuild.Image(line, ChoicePanels.Accent);
        speaker.NameLabel = UiBuild.Label(UiBuild.Stretch("Name", plate.SceneObject, 10, 2, 10, 4), "", 30);
        speaker.NameLabel.Style = speaker.NameLabel.Style with { WordWrap = false };
        speaker.Plate = plate;
        plate.SceneObject.SetActive(false);
        return speaker;
    }

    // Over the picture and the panels, under the overlay's menus.
    private static UnplayableFilmNotice BuildFilmNotice(SceneObject root)
    {
        var rect = UiBuild.Place("FilmNotice", root, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(1200, 96));
        UiBuild.Image(rect, new Color(0, 0, 0, 0.7f));
        UiBuild.LocalizedLabel(UiBuild.Stretch("Label", rect.SceneObject, 24, 0, 24, 0), UnplayableFilmNotice.LOCALIZATION_ID,
            "This scene could not be played. The story goes on without it.", 32);
        var notice = rect.SceneObject.AddComponent<UnplayableFilmNotice>();
        notice.Group = UiBuild.Group(rect.SceneObject);
        // An achievement that comes with it stacks below it.
        rect.SceneObject.AddComponent<ToastObstacle>();
        return notice;
    }

    public const string ACHIEVEMENT_TABLE_FILE = "achievements/AchievementTable.json";

    // The achievement ids in the order of the story's event numbers.
    private static List<string> LoadAchievementTable()
    {
        var path = Path.Combine(Application.GameDataPath, ACHIEVEMENT_TABLE_FILE);
        try
        {
            if (JsonRecords.TryFromJson<List<string>>(File.ReadAllText(path), out var table, out var error) && table is not null)
                return table.Where(id => id is not null).ToList();
            Debug.LogError("Achievement table could not be read: " + path + ": " + error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Achievement table could not be read: " + e.Message);
        }
        return new List<string>();
    }

    // A developer's panel that shows the node's text in place of a film, with its choices at once.
    private static DebugPanel BuildDebugPanel(SceneObject layout)
    {
        var panel = ChoicePanels.Build<DebugPanel>(layout, "DebugPanel", false, true);
        var page = UiBuild.Place("Page", panel.SceneObject, new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(1400, 700));
        page.SceneObject.SiblingIndex = 0;
        UiBuild.Image(page, new Color(0.06f, 0.07f, 0.1f, 0.95f), raycastTarget: true);
        panel.TitleText = UiBuild.LocalizedLabel(UiBuild.Place("Title", page.SceneObject, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(1300, 70)), null, "", 44);
        (panel.BodyTextScroll, panel.BodyText) = UiBuild.ScrollingText(page.SceneObject, 50, 110, 50, 40, 30);
        return panel;
    }

    private static VideoTextureSequence BuildFilmPlayers()
    {
        var obj = new SceneObject("Films");
        var first = new SceneObject("Player1", obj).AddComponent<VideoTexture>();
        var second = new SceneObject("Player2", obj).AddComponent<VideoTexture>();
        var sequence = obj.AddComponent<VideoTextureSequence>();
        sequence.m_Video1 = first;
        sequence.m_Video2 = second;
        return sequence;
    }

    private static Document LoadStory()
    {
        var result = ShippedStory.Load();
        if (result.Document is not null) return result.Document;
        Debug.LogError("Story document could not be loaded: " + result.ErrorText);
        return new Document();
    }

    // The pause and skip buttons: pictures on dark plates in the top corner (the top right, or the top left when the
    // layout is mirrored), each with the glyph of its action on the device in use.
    internal static (SceneObject Parent, SceneObject Pause, SceneObject Skip) BuildMobileButtons(SceneObject root, Action pausePressed, Action skipPressed)
    {
        var parent = UiBuild.Stretch("MobileUI", root);
        UiBuild.Group(parent.SceneObject);
        var pause = ScreenButton(parent.SceneObject, "Pause", new Vector2(-40, 40), new Vector2(SCREEN_BUTTON, SCREEN_BUTTON), pausePressed);
        var pauseIcon = UiBuild.Image(UiBuild.Stretch("Icon", pause.SceneObject, 22, 22, 22, 22), Color.White);
        pauseIcon.Sprite = ScreenIcons.Pause();
        Prompt(pause, "Pause");

        // The label keeps clear of the glyph badge in the lower corner; a language whose word does not fit at a
        // readable size shows the arrow alone.
        var skip = ScreenButton(parent.SceneObject, "Skip", new Vector2(-40 - SCREEN_BUTTON - 16, 40), new Vector2(230, SCREEN_BUTTON), skipPressed);
        var label = UiBuild.LocalizedLabel(UiBuild.Stretch("Label", skip.SceneObject, 36, 8, 86, 8), "Film_Skip", "Skip", 30, TextAlignment.Right);
        label.Label.Style = label.Label.Style with { AutoSize = true, MinFontSize = 24, MaxFontSize = 30, WordWrap = false };
        skip.SceneObject.AddComponent<LabelOrNothing>().Label = label.Label;
        // A larger text size widens the button for its word instead of leaving the word out.
        var grow = skip.SceneObject.AddComponent<GrowsWithText>();
        grow.Width = true;
        grow.MaxWidth = 560;
        // As tall as the pause button beside it: the word fits that height a little below its full size.
        grow.MaxHeight = 0;
        grow.Texts.Add(label.Label);
        var icon = UiBuild.Image(UiBuild.Place("Icon", skip.SceneObject, new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(52, 52)), Color.White);
        var arrow = icon.SceneObject.AddComponent<MirroredSprite>();
        arrow.Target = icon;
        arrow.LeftToRight = icon.Sprite = ScreenIcons.Skip(false);
        arrow.RightToLeft = ScreenIcons.Skip(true);
        Prompt(skip, "Skip");
        return (parent.SceneObject, pause.SceneObject, skip.SceneObject);
    }

    private const float SCREEN_BUTTON = 96;

    private static RectTransform ScreenButton(SceneObject parent, string name, Vector2 position, Vector2 size, Action onClick)
    {
        var rect = UiBuild.Place(name, parent, UiBuild.TopRight, position, size);
        rect.SceneObject.AddComponent<ToastObstacle>();
        UiBuild.Image(rect, new Color(0, 0, 0, 0.55f), raycastTarget: true);
        var button = rect.SceneObject.AddComponent<ButtonControl>();
        button.onClick += onClick;
        return rect;
    }

    // The glyph of the button's action, in a small badge on the plate's lower corner; the binding's name when the
    // device has no picture for it.
    private static void Prompt(RectTransform button, string action)
    {
        var badge = UiBuild.Place("Prompt", button.SceneObject, new Vector2(0, 1), new Vector2(-10, 10), new Vector2(40, 40));
        var image = badge.SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        var text = UiBuild.Label(UiBuild.Place("PromptText", button.SceneObject, new Vector2(0, 1), new Vector2(-10, 10), new Vector2(64, 32)), "", 18);
        text.Style = text.Style with { AutoSize = true, MinFontSize = 10, MaxFontSize = 18, WordWrap = false, BackgroundColor = new Color(0, 0, 0, 0.7f), BackgroundPadding = 4 };
        var prompt = button.SceneObject.AddComponent<SpriteOrText>();
        prompt.m_ImageElement = image;
        prompt.m_TextElementLegacy = text;
        prompt.m_ActionName = action;
    }
}
