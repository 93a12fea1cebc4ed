using Halcyra.Engine;

namespace Halcyra.UI;

/// <summary>One event's setting in an <see cref="EngineAudioHandler"/>: whether it answers, the clip (none stays
/// silent) and the one-shot volume.</summary>
public sealed class EngineAudioOverride
{
    public bool m_Override;
    public AudioClip? m_Clip;
    public float m_Volume = 1;

    public EngineAudioOverride() { }

    public EngineAudioOverride(AudioClip? clip, float volume = 1)
    {
        m_Override = true;
        m_Clip = clip;
        m_Volume = volume;
    }
}
