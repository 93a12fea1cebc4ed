using System.Diagnostics;
using System.Globalization;
using Halcyra.Engine;
using Halcyra.Subtitles;

namespace Halcyra.Game.Testing;

/// <summary>Plays the story with the real film decoder, following a transcript, on the headless host or in a window: it
/// prints each node reached and the log lines that matter, and stops with exit code 1 at the first line that does not
/// match. In a window it can save pictures of the moments worth looking at.</summary>
public sealed partial class TranscriptPlayer : IDisposable
{
    /// <summary>At most this many frames (10 minutes of film at 60 frames/s) for any one line.</summary>
    public const int MAX_FRAMES_PER_LINE = 60 * 600;

    private readonly TextWriter m_Output;
    private readonly TextWriter m_Errors;
    private readonly string m_Root;
    private readonly List<double> m_FrameMilliseconds = new();
    private readonly TranscriptPlayOptions m_Options;
    private ITranscriptHost? m_Host;
    private GameLogic? m_Logic;
    private readonly List<string> m_NodesReached = new();
    private int m_NodeCursor;
    private int m_Exceptions;

    private static readonly EngineLocal<Action<GameEngine>?> s_ConfigureEngine = new(null);

    /// <summary>Extra set-up for each new engine (the desktop program adds what its own start does).</summary>
    public static Action<GameEngine>? ConfigureEngine
    {
        get => s_ConfigureEngine.Value;
        set => s_ConfigureEngine.Value = value;
    }

    public TranscriptPlayer(TextWriter output, TranscriptPlayOptions? options = null)
    {
        m_Output = output ?? throw new ArgumentNullException(nameof(output));
        m_Options = options ?? new TranscriptPlayOptions();
        m_Errors = m_Options.Errors ?? output;
        m_Root = TemporaryRunFolders.NewPath(TemporaryRunFolders.PLAY_PREFIX);
    }

    /// <summary>The engine of the current run (null before the first line).</summary>
    public GameEngine? Engine => m_Host?.Engine;

    /// <summary>The host the transcript runs on, for a caller that steps it between lines.</summary>
    public ITranscriptHost? Host => m_Host;

    /// <summary>The running game scene's loop, once a game has started.</summary>
    public GameLogic? Logic => m_Logic;

    /// <summary>The frame times of every stepped frame so far, in milliseconds.</summary>
    public IReadOnlyList<double> FrameMilliseconds => m_FrameMilliseconds;

    /// <summary>Forgets the frame times so far (a long run that measures its memory keeps only the latest).</summary>
    public void ClearFrameTimes() => m_FrameMilliseconds.Clear();

    /// <summary>Plays the transcript at <paramref name="path"/>; 0 when every line matched, 1 at the first mismatch,
    /// 2 when the transcript cannot be read.</summary>
    public static int Run(string path, TextWriter output, TranscriptPlayOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(output);
        var errors = options?.Errors ?? output;
        if (Directory.Exists(path))
        {
            errors.WriteLine($"transcript: {path} is a folder, not a transcript file");
            return 2;
        }
        if (!File.Exists(path))
        {
            errors.WriteLine($"transcript: no transcript file at {path}");
            return 2;
        }
        List<TranscriptLine> lines;
        try
        {
            lines = TranscriptLine.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            errors.WriteLine("transcript: " + e.Message);
            return 2;
        }
        using var player = new TranscriptPlayer(output, options);
        return player.Play(lines);
    }

    /// <summary>Plays parsed lines; 0 when all matched, 1 at the first mismatch.</summary>
    public int Play(IReadOnlyList<TranscriptLine> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        m_Touring = lines.Any(l => l.Action == TranscriptAction.Shot);
        foreach (var line in lines)
        {
            if (line.Layout is { } layout && layout != (m_Options.DesktopLayout ? "desktop" : "phone")) continue;
            string? failure;
            try
            {
                failure = DeviceGate(line) ?? PlayLine(line) ?? OtherDeviceHeard();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failure = "the player failed: " + e;
            }
            failure ??= m_TourFailure;
            m_TourFailure = null;
            if (failure is null && m_Exceptions > 0) failure = m_Exceptions + " exception(s) logged";
            if (failure is not null)
            {
                m_Output.Flush();
                m_Errors.WriteLine($"MISMATCH at line {line.LineNumber} '{line.Text}': {failure}");
                PrintFrameTimes();
                return 1;
            }
        }
        if (m_AuditFindings > 0)
        {
            m_Errors.WriteLine($"the screen audit found {m_AuditFindings} problem(s) at {m_AuditStops} stop(s)");
            PrintFrameTimes();
            return 1;
        }
        if (DeviceSummary() is { } wrongDevice)
        {
            m_Errors.WriteLine("MISMATCH at the end: " + wrongDevice);
            PrintFrameTimes();
            return 1;
        }
        m_Output.WriteLine("transcript complete");
        PrintFrameTimes();
        return 0;
    }

    private string? PlayLine(TranscriptLine line) => line.Action switch
    {
        TranscriptAction.NewGame => StartGame(true, false),
        TranscriptAction.Continue => StartGame(false, false),
        TranscriptAction.Restart => StartGame(false, true),
        TranscriptAction.End => ExpectEnd(),
        TranscriptAction.Language => ChooseLanguage(line.Argument!),
        TranscriptAction.Directory => VisitDirectory(),
        TranscriptAction.Start => StartAtSplash(line.Argument == "warning"),
        TranscriptAction.Press => PressEntry(line.Argument!),
        TranscriptAction.Set => SetControl(line.Argument!),
        TranscriptAction.Expect => ExpectControl(line.Argument!),
        TranscriptAction.Back => GoBack(),
        TranscriptAction.DebugMode => SwitchDebugModeOn(),
        TranscriptAction.Shot when line.NodeTitle is null => TourStop(line.Argument!),
        TranscriptAction.Key => TapKey(line.Argument!),
        TranscriptAction.Device => UseDevice(line.Argument!),
        _ => PlayNodeLine(line),
    };

    private string? StartGame(bool newGame, bool restart)
    {
        if (m_Host is null || restart)
        {
            if (m_Host is not null)
            {
                // A player's quit takes its moment (a menu, a fade): the saves under way finish first.
                StepUntil(() => !Halcyra.Save.SaveSystem.InstanceExists || !Halcyra.Save.SaveSystem.Instance!.IsBusy, 600);
                m_Output.WriteLine("quit");
            }
            StartHost();
        }
        var engine = m_Host!.Engine;
        var packs = GameLaunch.PrepareGameScene(engine, newGame);
        m_Output.WriteLine(newGame ? $"new game ({packs} packs)" : $"continue ({packs} packs)");
        m_NodesReached.Clear();
        m_NodeCursor = 0;
        m_FinishedFrame = -1;
        m_Logic = null;
        SceneManager.Instance!.LoadScene(GameScene.NAME);
        if (!StepUntil(() => FindLogic() is not null && SceneManager.Instance is { IsLoading: false, CurrentScene: GameScene.NAME }))
            return "the game scene did not load";
        return null;
    }

    private string? ChooseLanguage(string language)
    {
        var saves = SaveManager.Instance;
        if (m_Logic is null || saves?.Options is null) return "no game is running (start with @new or @continue)";
        saves.Options.Language = language;
        saves.SaveOptionsData();
        var current = Halcyra.Localization.LocalizationSystem.Instance?.CurrentLanguage;
        m_Output.WriteLine("language: " + current);
        return current == language ? null : $"the language stayed '{current}'";
    }

    private GameLogic? FindLogic()
    {
        var logic = SceneObject.FindFirstObjectOfType<GameLogic>();
        if (logic is null || logic == m_Logic) return logic;
        m_Logic = logic;
        logic.OnNodeReached += NodeReached;
        logic.OnNotificationShown += kind => m_Output.WriteLine("  notification: " + kind);
        logic.OnTutorialShown += id => m_Output.WriteLine("  tutorial: " + id);
        if (logic.Video is { } film)
        {
            film.OnFinish += _ => m_FinishedFrame = Time.FrameCount;
            film.OnFirstFrame += _ => FilmFirstFrame();
        }
        logic.Subtitles.OnSubtitle += text =>
        {
            m_SubtitleFrame = Time.FrameCount;
            if (string.IsNullOrEmpty(text)) return;
            m_Output.WriteLine("  subtitle: " + text.Replace("\n", " / ", StringComparison.Ordinal));
            ShotAtSubtitle();
        };
        if (logic.CurrentNode is { } current) NodeReached(current);
        return logic;
    }

    private long m_FinishedFrame = -1;
    private long m_SubtitleFrame = -1;
    private long m_FirstFrameFrame = -1;

    // How many frames the picture waited between one film's end and the next film's first frame (0: none).
    private void FilmFirstFrame()
    {
        var handOver = m_FinishedFrame >= 0;
        m_FirstFrameFrame = Time.FrameCount;
        ShotAtFirstFrame(handOver);
        if (!handOver) return;
        m_Output.WriteLine($"  hand-over: first frame {Time.FrameCount - m_FinishedFrame} frame(s) after the previous film ended");
        m_FinishedFrame = -1;
    }

    private void NodeReached(Halcyra.LOOM.StoryNode node)
    {
        m_NodesReached.Add(node.Title);
        m_Output.WriteLine("node: " + node.Title);
    }

    private void StartHost()
    {
        NoteKindsHeard();
        m_Host?.Dispose();
        var folders = m_Options.Folders ?? AppFolders.ForTemporaryUser(m_Root, m_Options.ContentPath);
        OverlayLayout.PreferDefaultLayout = m_Options.DesktopLayout;
        HUD.DebugMode = m_Options.DebugMode || m_DebugModeLine;
        m_Host = (m_Options.HostFactory ?? (f => new HeadlessTranscriptHost(f)))(folders);
        if (m_Options.ScreenshotFolder is not null && !m_Host.HasPicture)
            m_Output.WriteLine("screenshots: this host draws no picture; none are saved");
        var engine = m_Host.Engine;
        m_Options.SetUpEngine?.Invoke(engine);
        PlugInPad();
        if (m_Options.Language is { } language) engine.App.SystemLanguage = language;
        engine.Accessibility.MinimumTextScale = m_Options.TextSize / 100f;
        engine.Accessibility.ForcedHighContrast = m_Options.HighContrast;
        engine.Log.MessageLogged += Logged;
        AuthoredContent.Register(engine, typeof(SubtitleLoader).Assembly);
        AuthoredContent.Register(engine, typeof(GameLogic).Assembly);
        ConfigureEngine?.Invoke(engine);
        // The add-on the platform settings name, as the program's own start registers it (the desktop one unless the
        // phone's services chose theirs), so a play-through shows the menus a player sees.
        // A process holds one add-on: a later start (or a test host before) keeps the one it has.
        CoreAddonDesktop.Offer();
        if (!Halcyra.Core.Internal.CoreAddonRegistry.HasAddon)
            Halcyra.Core.CoreAddonSelection.RegisterChosenOnFirstUse(Halcyra.Core.PlatformSettings.FromContent);
    }

    // Each frame is timed whole: the engine's frame and the audio mix that drives the film clock (headless), or the
    // whole paced window frame; the pictures saved after it are not counted.
    /// <summary>Runs the game for some frames between transcript lines (a test that changes files while it plays).</summary>
    public void RunFrames(int frames)
    {
        if (m_Host is null) throw new InvalidOperationException("no game is running (start with @new or @continue)");
        StepFrames(frames);
    }

    private void Step()
    {
        var watch = Stopwatch.StartNew();
        m_Host!.Step();
        var ms = watch.Elapsed.TotalMilliseconds;
        m_FrameMilliseconds.Add(ms);
        if (ms > SLOW_FRAME_MS) CountSlowFrame();
        AfterStep();
    }

    private bool StepUntil(Func<bool> condition, int maxFrames = MAX_FRAMES_PER_LINE)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (m_Host!.Engine.App.IsQuitting) return false;
            Step();
        }
        return condition();
    }

    // By the engine's unscaled clock, which runs while paused: fixed frames headless, real time in a window.
    private void StepSeconds(double seconds)
    {
        var clock = m_Host!.Engine.Time;
        var until = clock.UnscaledTime + seconds - 1e-9;
        while (clock.UnscaledTime < until && !m_Host.Engine.App.IsQuitting) Step();
    }

    private void PrintFrameTimes()
    {
        if (m_FrameMilliseconds.Count == 0) return;
        var sorted = m_FrameMilliseconds.Order().ToArray();
        double At(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        var worstAt = m_FrameMilliseconds.IndexOf(sorted[^1]) + 1;
        m_Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames {sorted.Length}, frame time ms: p50 {At(0.50):F3}, p99 {At(0.99):F3}, worst {sorted[^1]:F3} (frame {worstAt})"));
        PrintSlowFrames();
    }

    public void Dispose()
    {
        HUD.DebugMode = false;
        FinishShots();
        m_Host?.Dispose();
        m_Host = null;
        try
        {
            if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
