/*
 * Plays a two-video story with the debug screens built into the scene, once per language, and
 * compares their texts and their side of the screen with the expected ones. The debug switch is
 * static, so it is turned on before the game is built and turned off in a finally block. The film
 * is played to a known time first, the screens are then opened with keys, and an entry is finally
 * pressed by its internal name.
 */
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Game.Tests.Loop;
using Halcyra.LOOM;
using Halcyra.Localization;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Game.Tests.Tour;

/// <summary>The developer screens in the player's language: the debug menu's heading and entries, the overlay's
/// buttons and its line for an unknown variable; in Arabic both screens run from the right.</summary>
public sealed class DebugScreensTests
{
    public static TheoryData<string, string, string, string, string> Languages() => new()
    {
        { "en", "Debug Menu", "Scene Select", "Copy time", "Video1: \u2068one\u2069 · Playing · Time \u206800:00.500\u2069 / \u206800:10.000\u2069" },
        { "fr", "Menu de débogage", "Choix de la scène", "Copier le temps", "Vidéo 1 : \u2068one\u2069 · Lecture · Temps \u206800:00.500\u2069 / \u206800:10.000\u2069" },
        { "de", "Debug-Menü", "Szenenauswahl", "Zeit kopieren", "Video 1: \u2068one\u2069 · Läuft · Zeit \u206800:00.500\u2069 / \u206800:10.000\u2069" },
        { "ar", "قائمة التصحيح", "اختيار المشهد", "نسخ الوقت", "الفيديو 1: \u2068one\u2069 · يُعرض · الوقت \u206800:00.500\u2069 / \u206800:10.000\u2069" },
        { "ja", "デバッグメニュー", "シーン選択", "時刻をコピー", "ビデオ1：\u2068one\u2069 · 再生中 · 時間 \u206800:00.500\u2069 / \u206800:10.000\u2069" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_debug_menu_and_overlay_speak_the_language_and_mirror_in_arabic(string language, string heading, string sceneSelect, string copyTime, string filmState)
    {
        var story = new TestStory();
        var one = story.Video("one", defaultTarget: "two");
        story.Video("two");
        story.Link(one, "Go on", "two");
        HUD.DebugMode = true;
        try
        {
            var options = OptionsData.Default();
            options.Language = language;
            using var game = new GameLoopHost(story.Document, options: options, scene: (logic, root) =>
            {
                root.AddComponent<RightToLeftLayout>();
                DebugInterface.Build(root, logic);
            });
            // The story has no variable of this name, which brings out the line for an unknown
            // variable.
            game.Logic.DebugVariableIds = ["nope"];
            // Half a second of play gives the 00:00.500 in the expected film line, so that line is
            // compared before any key press steps more frames.
            game.PlayTo(0.5);
            // The film's state in the language, its name and times isolated so that they keep their order in Arabic.
            Assert.Equal(filmState, DebugTools.FilmState(game.Logic.Video));
            Press(game, Key.F1);
            Press(game, Key.F2);
            Assert.True(game.Logic.DebugMenuShown);
            Assert.Equal(heading, game.Logic.DebugHeading!.Text);
            // Index 1 is the scene entry, as the order of the internal names checked next
            // confirms.
            Assert.Equal(sceneSelect, game.Logic.DebugButtonLabels.ElementAt(1));
            Assert.Equal([GameLogic.DEBUG_CHAPTER_SELECT, GameLogic.DEBUG_SCENE_SELECT, GameLogic.DEBUG_UNLOCK_DIRECTORY], game.Logic.DebugButtonNames);
            var copy = game.Logic.DebugUI!.GetComponentsInChildren<DebugButtonControl>().Single(b => b.SceneObject.Name == "Copy time");
            Assert.Equal(copyTime, copy.LabelText);
            var unknown = game.Logic.VariableInfo();
            Assert.Contains("nope", unknown, StringComparison.Ordinal);
            // Checks both directions: English must start with the English phrase, and the other
            // languages must not.
            Assert.Equal(language == "en", unknown.StartsWith("Unknown variable", StringComparison.Ordinal));
            // Only the part before the first separator is compared, the video's label and name,
            // because the time after it can move on while frames run.
            Assert.Contains(DebugTools.FilmState(game.Logic.Video).Split(" · ")[0], game.Logic.DebugSceneInfo!.Text, StringComparison.Ordinal);

            var rightToLeft = language == "ar";
            var entry = game.Logic.DebugButtonParent!.GetComponentsInChildren<DebugButtonControl>().First().m_Label!;
            Assert.Equal(rightToLeft ? TextAlignment.Right : TextAlignment.Left, entry.Style.Alignment);
            Assert.Equal(rightToLeft ? TextAlignment.Right : TextAlignment.Left, game.Logic.DebugSceneInfo!.Style.Alignment);
            var overlay = RectTransform.Of(game.Logic.DebugUI).WorldRect;
            var canvas = RectTransform.Of(game.Logic.DebugScreen!).WorldRect;
            // Compares centres. On a canvas from 0 to 1920, an overlay at 1400 with width 400 has
            // its centre at 1600, past 960, which is right for Arabic and a failure elsewhere.
            Assert.Equal(rightToLeft, overlay.X + overlay.Width / 2 > canvas.X + canvas.Width / 2);

            // Entries are pressed by their name in every language.
            Assert.True(game.Logic.PressDebugButton(GameLogic.DEBUG_SCENE_SELECT));
            Assert.Equal(["one (*)", "two"], game.Logic.DebugButtonLabels);
        }
        finally
        {
            HUD.DebugMode = false;
        }
    }

    /// <summary>
    /// Posts the key's press and release to the engine with a frame after each, so that one frame
    /// runs with the key down before it goes up again.
    /// </summary>
    private static void Press(GameLoopHost game, Key key)
    {
        game.Engine.Post(() => game.Engine.Input.KeyDown(key));
        game.Host.StepFrames(1);
        game.Engine.Post(() => game.Engine.Input.KeyUp(key));
        game.Host.StepFrames(1);
    }
}
