using BenchmarkDotNet.Attributes;
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Engine.Text;
using Halcyra.Engine.UI;
using Halcyra.Game;
using Halcyra.Subtitles;
using Halcyra.Video;

namespace Halcyra.Text.Bench;

/// <summary>What the main thread allocates for a game frame while a film plays with its subtitles (the real decoder
/// on the headless host, the draw list built every frame), and for a new subtitle line on the game's choice panel.
/// <see cref="InPlace"/> false draws each line into a new cached picture, as subtitle labels did before.</summary>
[MemoryDiagnoser]
public class FilmFrameBenchmarks
{
    private const string FILM = "C1_AskAdele";

    private HeadlessHost m_Host = null!;
    private ChoicePanel m_Panel = null!;
    private VideoTexture m_Video = null!;
    private readonly List<string> m_Lines = new();
    private int m_Next;

    /// <summary>The subtitle label draws each line into its own one picture (as it does now).</summary>
    [Params(true, false)]
    public bool InPlace { get; set; }

    /// <summary>Feeds the film's time to its subtitles and the text to the panel, as the game's loop does.</summary>
    private sealed class SubtitleDriver : Component
    {
        public SubtitleSource Source = new();
        public VideoTexture Video = null!;

        protected override void Update()
        {
            if (Video is { IsPlaying: true } && Video.CurrentTime > 0) Source.UpdateSubtitles(Video.CurrentTime);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost { BuildDrawLists = true };
        var engine = m_Host.Engine;
        FilmDecoding.Register(engine);
        if (TextSystem.Install() is null) throw new InvalidOperationException("content/fonts not found: run scripts/fonts.sh");
        AuthoredContent.Register(engine, typeof(SubtitleLoader).Assembly);
        AuthoredContent.Register(engine, typeof(GameLogic).Assembly);
        if (GameLaunch.PrepareGameScene(engine, true) == 0) throw new InvalidOperationException("no film packs: run scripts/setup");
        SubtitleDriver driver = null!;
        engine.Build(() =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            m_Video = new SceneObject("Film").AddComponent<VideoTexture>();
            var picture = RectTransform.Create("Picture", canvas.SceneObject).Stretch();
            picture.SceneObject.AddComponent<VideoRendererUI>().m_Source = m_Video;
            var layout = RectTransform.Create("Layout", canvas.SceneObject).Stretch();
            m_Panel = ChoicePanels.BuildDefault(layout.SceneObject);
            driver = new SceneObject("Subtitles").AddComponent<SubtitleDriver>();
            driver.Video = m_Video;
        });
        m_Panel.SubtitlePanel!.Text!.RendersInPlace = InPlace;
        m_Panel.UpdateSubtitleSettings(new OptionsData { Subtitles = true });
        driver.Source.OnSubtitle += m_Panel.UpdateSubtitleText;
        if (!driver.Source.LoadSubtitles(FILM)) throw new InvalidOperationException("no subtitles for " + FILM);
        // Every line of the first chapter's films, numbered so that each one shown is new to the text caches.
        foreach (var name in new[] { "C1_Ferry", FILM, "C1_Legend", "C1_Jetty", "C1_Boathouse" })
        {
            var source = new SubtitleSource();
            if (source.LoadSubtitles(name)) m_Lines.AddRange(source.Subtitles.Select(s => s.text));
        }
        for (var i = 0; i < 300; i++) m_Lines.Add(m_Lines[i % m_Lines.Count] + " " + i);
        m_Video.Open(FILM, true, true);
        if (!m_Host.StepUntil(() => m_Video.IsPlaying, 600)) throw new InvalidOperationException(FILM + " did not start");
        // Past the first line, so the label's picture exists.
        m_Host.StepFrames(600);
        NewSubtitleLine();
        if (m_Panel.SubtitlePanel.Text.Rendered?.Texture is null) throw new InvalidOperationException("the subtitle line is not drawn");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        VideoLoader.DefaultLocation = VideoLocation.LocalFile;
        SubtitleLoader.DefaultLocation = SubtitleLocation.LocalFile;
    }

    /// <summary>One game frame of the looping film with its subtitles (a new line about every 200 frames).</summary>
    [Benchmark]
    public void FilmFrame() => m_Host.Step();

    /// <summary>A new subtitle line on the panel, laid out and drawn into the frame's draw list.</summary>
    [Benchmark]
    public int NewSubtitleLine()
    {
        m_Panel.UpdateSubtitleText(m_Lines[m_Next++ % m_Lines.Count]);
        var display = m_Host.Engine.Display;
        return m_Host.Engine.Rendering.BuildFrame(display.Width, display.Height).Commands.Count;
    }
}
