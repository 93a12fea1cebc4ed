namespace Halcyra.Engine;

/// <summary>Runs the engine without a window or sound card: fixed frame times, stepped as fast as the code
/// runs, audio mixed for exactly each frame's time. Every host gets fresh temporary user folders.</summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DEFAULT_FRAME_TIME = 1.0 / 60.0;

    private readonly string m_Root;
    private readonly bool m_OwnsRoot;
    private float[] m_AudioBuffer = [];
    private double m_AudioDebt;

    public HeadlessHost(double frameTime = DEFAULT_FRAME_TIME, AppFolders? folders = null, int randomSeed = 12345, string? contentPath = null)
    {
        FrameTime = frameTime;
        m_Root = TemporaryRunFolders.NewPath(TemporaryRunFolders.HEADLESS_PREFIX);
        m_OwnsRoot = folders is null;
        Engine = new GameEngine(folders ?? AppFolders.ForTemporaryUser(m_Root, contentPath), randomSeed);
        Engine.App.Platform = RuntimePlatform.Headless;
        Engine.Time.Stepped = true;
        Engine.App.SystemLanguage = "en-US";
        Engine.Files.FinishAtOnce = true;
        Engine.Speech.Sink = Speech;
    }

    /// <summary>What the game would have said aloud (self-voicing), in order.</summary>
    public CapturingSpeechSink Speech { get; } = new();

    public GameEngine Engine { get; }
    public double FrameTime { get; set; }

    /// <summary>Called after the engine's frame, before drawing: tests and drivers hook per-frame checks here.</summary>
    public event Action? AfterFrame;

    /// <summary>Build the draw list every frame (off by default: nothing looks at it headless).</summary>
    public bool BuildDrawLists { get; set; }

    public void Step()
    {
        // File work started last frame completes this frame, however busy the machine is.
        Engine.Files.WaitForPending(TimeSpan.FromSeconds(30));
        Engine.Step(FrameTime);
        MixAudio(FrameTime);
        if (BuildDrawLists) Engine.Rendering.BuildFrame(Engine.Display.Width, Engine.Display.Height);
        AfterFrame?.Invoke();
        Engine.Input.BeginFrame();
    }

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames && !Engine.App.IsQuitting; i++) Step();
    }

    public void StepSeconds(double seconds) => StepFrames((int)Math.Ceiling(seconds / FrameTime - 1e-9));

    /// <summary>Steps until the condition holds; false when it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Engine.App.IsQuitting) return false;
            Step();
        }
        return condition();
    }

    // The dummy device consumes exactly the frame's worth of sound, so film clocks advance deterministically.
    private void MixAudio(double seconds)
    {
        m_AudioDebt += seconds * AudioMixer.SAMPLE_RATE;
        var frames = (int)m_AudioDebt;
        m_AudioDebt -= frames;
        var n = frames * AudioMixer.CHANNELS;
        if (m_AudioBuffer.Length < n) m_AudioBuffer = new float[n];
        Engine.Audio.Mix(m_AudioBuffer.AsSpan(0, n));
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (m_OwnsRoot)
        {
            try { Directory.Delete(m_Root, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
