using Halcyra.Engine;
using Halcyra.Video;

namespace Halcyra.Film.Harness;

/// <summary>Plays the film list through a sequence the way the game does: the next film is opened on the idle
/// player a while after the current one's first frame, and started when the current one finishes.</summary>
internal sealed class HandOverDirector : Component
{
    public VideoTextureSequence Sequence = null!;
    public List<string> Films = new();
    public double OpenDelay = 0.5;

    private int m_Next;
    private double m_OpenAt = double.MaxValue;
    private bool m_PlayWhenReady;

    public bool Done { get; private set; }
    public int WaitedForReady { get; private set; }

    /// <summary>Frame counts at which a hand-over (sequence Play after a finish) happened.</summary>
    public List<long> HandOverFrames { get; } = new();

    /// <summary>Frame counts at which the next film was opened on the idle player.</summary>
    public List<long> OpenFrames { get; } = new();

    protected override void Start()
    {
        Sequence.OnFirstFrame += _ => m_OpenAt = Time.UnscaledTime + OpenDelay;
        Sequence.OnFinish += _ =>
        {
            if (Sequence.IsReady) HandOver();
            else if (Sequence.IsLoading) { m_PlayWhenReady = true; WaitedForReady++; }
            else Done = true;
        };
        Sequence.OnReady += _ =>
        {
            if (!m_PlayWhenReady) return;
            m_PlayWhenReady = false;
            HandOver();
        };
        Sequence.Open(Films[m_Next++], true, false);
    }

    private void HandOver()
    {
        HandOverFrames.Add(Time.FrameCount);
        Sequence.Play();
    }

    protected override void Update()
    {
        if (Time.UnscaledTime < m_OpenAt || m_Next >= Films.Count) return;
        m_OpenAt = double.MaxValue;
        OpenFrames.Add(Time.FrameCount);
        Sequence.Open(Films[m_Next++], false, false);
    }
}
