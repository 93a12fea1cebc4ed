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

    [SceneBuilder(NAME)]
    private static void Build(Scene scene)
    {
        GameEngine.Current.Build(() =>
        {
            var sequence = BuildFilmPlayers();
            var canvas = UiBuild.Canvas("GameCanvas", 0);
            var root = canvas.SceneObject;

            var picture = UiBuild.Stretch("Film", root);
            var renderer = picture.SceneObject.AddComponent<VideoRendererUI>();
            renderer.m_Source = sequence;

            var layout = UiBuild.Stretch("Layout", root);
            UiBuild.Group(layout.SceneObject);
            var defaultPanel = ChoicePanels.BuildDefault(layout.SceneObject);

            var logicObject = new SceneObject("GameLogic");
            var logic = logicObject.AddComponent<GameLogic>();
            var mobile = BuildMobileButtons(root, logic);

            var atmosphere = new SceneObject("Atmosphere").AddComponent<AudioSource>();
            atmosphere.Clip = AtmosphereSound.Create();
            atmosphere.Loop = true;
            atmosphere.Volume = 0.15f;

            var effect = new SceneObject("Camera").AddComponent<ComputerEffect>();

            logic.Document = LoadStory();
            logic.Video = sequence;
            logic.VideoRenderer = renderer;
            logic.LayoutParent = layout;
            logic.DefaultPanel = defaultPanel;
            logic.OtherPanels = SpecialPanels.Build(layout.SceneObject, logic.Document, sequence);
            logic.MobileUIParent = mobile.Parent;
            logic.PauseButton = mobile.Pause;
            logic.SkipButton = mobile.Skip;
            logic.ComputerEffect = effect;
            logic.AtmosphereAudio = atmosphere;
            logic.FilmNotice = BuildFilmNotice(root);
        });
    }

    // Over the picture and the panels, under the overlay's menus.
    private static UnplayableFilmNotice BuildFilmNotice(SceneObject root)
    {
        var rect = UiBuild.Place("FilmNotice", root, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(1200, 96));
        UiBuild.Image(rect, new Color(0, 0, 0, 0.7f));
        UiBuild.LocalizedLabel(UiBuild.Stretch("Label", rect.SceneObject, 24, 0, 24, 0), UnplayableFilmNotice.LOCALIZATION_ID,
            "This scene could not be played. The story goes on without it.", 34);
        var notice = rect.SceneObject.AddComponent<UnplayableFilmNotice>();
        notice.Group = UiBuild.Group(rect.SceneObject);
        return notice;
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
        var path = Path.Combine(Application.GameDataPath, STORY_FILE);
        var result = DocumentFile.TryLoad(path);
        if (result.Document is not null) return result.Document;
        Debug.LogError("Story document could not be loaded: " + result.ErrorText);
        return new Document();
    }

    private static (SceneObject Parent, SceneObject Pause, SceneObject Skip) BuildMobileButtons(SceneObject root, GameLogic logic)
    {
        var parent = UiBuild.Stretch("MobileUI", root);
        UiBuild.Group(parent.SceneObject);
        var pause = ScreenButton(parent.SceneObject, "Pause", "II", UiBuild.TopRight, new Vector2(-40, 40), logic.PauseButtonPressed);
        var skip = ScreenButton(parent.SceneObject, "Skip", "Skip >>", UiBuild.BottomRight, new Vector2(-40, -40), logic.SkipButtonPressed);
        return (parent.SceneObject, pause, skip);
    }

    private static SceneObject ScreenButton(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Action onClick)
    {
        var rect = UiBuild.Place(name, parent, anchor, position, new Vector2(text.Length > 2 ? 200 : 96, 96));
        UiBuild.Image(rect, new Color(0, 0, 0, 0.45f), raycastTarget: true);
        var button = rect.SceneObject.AddComponent<ButtonControl>();
        button.onClick += onClick;
        UiBuild.Label(UiBuild.Stretch("Label", rect.SceneObject), text, 34);
        return rect.SceneObject;
    }
}
