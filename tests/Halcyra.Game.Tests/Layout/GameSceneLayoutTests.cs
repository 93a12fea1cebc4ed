/*
 * Checks that the game scene's plates, subtitle box, countdown and on-screen buttons fit and stay
 * clear of each other, and that Arabic mirrors them. GameScreens builds the panels on a canvas,
 * derives the choice sets from the demo story and fills a panel with choices, subtitle and
 * countdown. The tests then lay out a frame and measure rectangles through LayoutCheck. The order
 * matters: build, show, lay out, measure, hide. The preferred layout is a static setting that
 * Build writes and disposing the GameHost resets.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Halcyra.Engine;
using Halcyra.Engine.Text;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.LOOM;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Game.Tests.Layout;

// Every panel of the game scene with every set of choices the demo story offers on it, the longest subtitle of the
// language and the on-screen buttons, in each language and in both layouts (the phone's wide screen and the
// desktop's 16:9): no text outside its rectangle, no plate off the screen, no plate over the subtitle box, the
// countdown or the buttons.
public sealed class GameSceneLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so each case gets its own host and engine.
    /// </summary>
    private readonly GameHost m_Game = new();

    public void Dispose() => m_Game.Dispose();

    /// <summary>
    /// Five languages in two layouts make ten cases.
    /// </summary>
    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var language in new[] { "en", "fr", "de", "ar", "ja" })
        {
            data.Add(language, true);
            data.Add(language, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_panel_keeps_its_texts_plates_and_subtitles_apart(string language, bool phone)
    {
        var (width, height) = phone ? (2340, 1080) : (1920, 1080);
        // The second flag asks for the desktop layout, hence the negation; the window size plays
        // no part until a frame is laid out.
        var scene = GameScreens.Build(m_Game, language, !phone);
        // Problems are gathered over all choice sets, so one failure lists them together instead
        // of stopping at the first.
        var problems = new List<string>();
        foreach (var (node, panel, choices) in GameScreens.ChoiceSets(scene.Document, scene.Panels))
        {
            scene.Show(panel, choices, GameScreens.LongestSubtitle(language));
            LayoutCheck.Lay(m_Game.Engine, width, height);
            // Measured after the layout and in canvas units, the same units as the rectangles,
            // which need not equal window pixels.
            var canvas = LayoutCheck.CanvasSize(RectTransform.Of(panel.SceneObject));
            var plates = panel.Buttons.Select(b => b.RectTransform).ToList();
            var subtitle = panel.SubtitlePanel!.BackgroundImage!.RectTransform;
            var timer = RectTransform.Of(panel.TimerParent!);
            var context = $"{language} {(phone ? "phone" : "desktop")} '{node}' on {panel.SceneObject.Name}: ";
            // Keeps the checks below from passing just because plates are absent. ChoiceSets
            // enables each choice, so three choices must give three plates.
            Assert.Equal(choices.Count(c => c.enabled || panel.ShowDisabledButtons), plates.Count);
            problems.AddRange(LayoutCheck.TextOutsideItsRectangle(panel.SceneObject).Select(p => context + p));
            problems.AddRange(LayoutCheck.TextOutsideItsRectangle(scene.ScreenButtons).Select(p => context + p));
            problems.AddRange(LayoutCheck.OutsideTheScreen(plates, canvas).Select(p => context + p));
            problems.AddRange(LayoutCheck.Overlaps(plates, [subtitle, timer, .. scene.ScreenButtonRects]).Select(p => context + p));
            // Comparing the list with itself reports an overlap in both directions. Two plates
            // that cover each other give two lines, of which the one at index 0 is kept, so any
            // overlap still leaves a problem behind.
            problems.AddRange(LayoutCheck.Overlaps(plates, plates).Where((_, i) => i % 2 == 0).Select(p => context + p));
            problems.AddRange(LayoutCheck.Overlaps([subtitle], [timer, .. scene.ScreenButtonRects]).Select(p => context + p));
            // The next set may use another panel on the same canvas, so this one has to go first.
            scene.Hide(panel);
        }
        Assert.True(problems.Count == 0, string.Join('\n', problems.Distinct()));
        // Only messages that mention an exception fail the test; other logged errors do not.
        Assert.DoesNotContain(m_Game.Errors, e => e.Contains("exception", StringComparison.OrdinalIgnoreCase));
    }

    // Arabic mirrors the game scene: the first choice on the right, moving left goes to the next one, the countdown
    // shrinks towards the right, the pause and skip buttons sit in the top left with the skip arrow pointing left;
    // back in English everything is where it was authored.
    [Fact]
    public void Arabic_mirrors_the_plates_the_countdown_and_the_screen_buttons()
    {
        var scene = GameScreens.Build(m_Game, "en", false);
        // The mirroring of left and right needs a row of plates, not a column. First throws if the
        // story offers no such set.
        var (_, panel, choices) = GameScreens.ChoiceSets(scene.Document, scene.Panels).First(s => s.Panel.Vertical == false && s.Choices.Count >= 3);
        // Taken before the switch to Arabic, to be compared once the language is English again.
        var englishPause = Snapshot(scene);
        LocalizationSystem.Instance!.CurrentLanguage = "ar";
        scene.Show(panel, choices, GameScreens.LongestSubtitle("ar"));
        LayoutCheck.Lay(m_Game.Engine, 1920, 1080);

        var plates = panel.Buttons.ToList();
        Assert.True(plates[0].RectTransform.WorldRect.X > plates[1].RectTransform.WorldRect.X, "the first choice is the rightmost");
        Assert.Same(plates[1], plates[0].Navigation.SelectOnLeft);
        Assert.Same(plates[0], plates[1].Navigation.SelectOnRight);
        Assert.True(panel.TimerFill!.FillFromEnd, "the countdown keeps its right end");
        var pause = RectTransform.Of(scene.Pause).WorldRect;
        var skip = RectTransform.Of(scene.Skip).WorldRect;
        // In canvas units from the left edge: pause must end before 200 and skip must start beyond
        // its right side.
        Assert.True(pause.XMax < 200 && skip.X > pause.XMax, $"pause {pause} then skip {skip} from the top left");
        Assert.Equal("SkipIconMirrored", scene.Skip.GetComponentInChildren<MirroredSprite>()!.Target!.Sprite!.Name);

        scene.Hide(panel);
        LocalizationSystem.Instance.CurrentLanguage = "en";
        LayoutCheck.Lay(m_Game.Engine, 1920, 1080);
        Assert.Equal(englishPause, Snapshot(scene));
        Assert.False(panel.TimerFill.FillFromEnd);
    }

    private static (Rect Pause, Rect Skip) Snapshot(GameScreens scene)
        => (RectTransform.Of(scene.Pause).WorldRect, RectTransform.Of(scene.Skip).WorldRect);
}

/// <summary>The game scene's panels and on-screen buttons on a canvas, over the demo story, in one language.</summary>
internal sealed class GameScreens
{
    public required Document Document { get; init; }
    public required List<ChoicePanel> Panels { get; init; }
    public required SceneObject ScreenButtons { get; init; }
    public required SceneObject Pause { get; init; }
    public required SceneObject Skip { get; init; }
    public required HeadlessHost Host { get; init; }
    public RectTransform[] ScreenButtonRects => [RectTransform.Of(Pause), RectTransform.Of(Skip)];

    public static GameScreens Build(GameHost game, string language, bool desktopLayout)
    {
        // Layout and language are set before the panels are built, so that building already sees
        // them.
        OverlayLayout.PreferDefaultLayout = desktopLayout;
        _ = TextSystem.Install() ?? throw new InvalidOperationException("fonts missing: run scripts/fonts.sh");
        LocalizationSystem.Instance!.CurrentLanguage = language;
        var document = DocumentFile.Load(Path.Combine(Application.GameDataPath, GameScene.STORY_FILE));
        // Assigned inside the Build callback, which has run by the time Build returns.
        GameScreens screens = null!;
        game.Engine.Build(() =>
        {
            var root = UiBuild.Canvas("GameCanvas", 0).SceneObject;
            root.AddComponent<RightToLeftLayout>();
            var layout = UiBuild.Stretch("Layout", root).SceneObject;
            UiBuild.Group(layout);
            // The default panel goes in first because ChoiceSets falls back to the first entry.
            var panels = new List<ChoicePanel> { ChoicePanels.BuildDefault(layout) };
            panels.AddRange(ChoicePanels.BuildOthers(layout));
            var buttons = GameScene.BuildMobileButtons(root, () => { }, () => { });
            // Activated so that the skip button takes part in the layout and its text is checked
            // too.
            buttons.Skip.SetActive(true);
            screens = new GameScreens { Host = game.Host, Document = document, Panels = panels, ScreenButtons = buttons.Parent, Pause = buttons.Pause, Skip = buttons.Skip };
        });
        foreach (var panel in screens.Panels) panel.Initialize();
        game.Host.StepFrames(2);
        return screens;
    }

    /// <summary>Each Video node with choices: its title, its panel and its choices as the game loop makes them.</summary>
    public static IEnumerable<(string Node, ChoicePanel Panel, List<ChoiceData> Choices)> ChoiceSets(Document document, List<ChoicePanel> panels)
    {
        // Runs lazily: a caller can show, measure and hide one panel before the next set is made.
        foreach (var chapter in document.Chapters.Values)
            foreach (var node in chapter.Nodes.Values.Where(n => n.Type == NodeType.Video && n.Links.Length > 0))
            {
                // A node without a UI parameter, or with a name that matches no panel, ends up on
                // the first panel.
                var name = node.Parameters.FirstOrDefault(p => p.Name == "UI")?.StringValue;
                var panel = panels.FirstOrDefault(p => p.SceneObject.Name == name) ?? panels[0];
                // Link ids are looked up in the chapter, and the position in the node's list
                // becomes the index. A localization id of 7 gives "choice7", while -1 gives null.
                var choices = node.Links.Select((id, i) => chapter.Links[id]).Select((link, i) => new ChoiceData
                {
                    index = i,
                    englishText = link.Text.Trim(),
                    localizationId = link.LocalizationId == -1 ? null : "choice" + link.LocalizationId,
                    enabled = true,
                }).ToList();
                yield return (node.Title, panel, choices);
            }
    }

    /// <summary>The language's longest subtitle cue of the demo's films (as the panel is given it).</summary>
    public static string LongestSubtitle(string language)
    {
        var folder = Path.Combine(Application.GameDataPath, "build", "subtitles", language);
        // Carriage returns go first so that a blank line reads as two line feeds and splits the
        // blocks. Skipping two lines drops a cue's number and times, so a block of number, times,
        // "Hello" and "there" yields the two words on separate lines.
        var cues = Directory.GetFiles(folder, "*.srt").SelectMany(f => Regex.Split(File.ReadAllText(f).Replace("\r", ""), "\n\n"))
            .Select(block => block.Split('\n').Skip(2)).Select(lines => string.Join('\n', lines).Trim()).Where(t => t.Length > 0);
        // Longest by character count, line breaks included, not by drawn width.
        return cues.MaxBy(t => t.Length)!;
    }

    /// <summary>
    /// Configures the panel before showing it, then brings up large subtitles, the plates and a
    /// half-run countdown together, the crowded state in which overlaps would appear.
    /// </summary>
    public void Show(ChoicePanel panel, List<ChoiceData> choices, string subtitle)
    {
        panel.Configure(null!, choices, null);
        panel.Show(null);
        panel.UpdateSubtitleSettings(new OptionsData { Subtitles = true, SubtitleSize = SubtitleTextSize.Large });
        panel.UpdateSubtitleText(subtitle);
        panel.ShowButtons(_ => { });
        panel.ShowTimer();
        panel.UpdateTimer(0.5f);
        // LayoutCheck passes over labels that are almost transparent, so a panel still fading in
        // could go unchecked; these frames give it time to appear.
        Host.StepFrames(30);
    }

    public void Hide(ChoicePanel panel)
    {
        panel.Hide();
        Host.StepFrames(2);
    }
}
