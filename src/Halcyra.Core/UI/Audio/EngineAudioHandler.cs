using Halcyra.Engine;
using Halcyra.Logging;

namespace Halcyra.UI;

/// <summary>Plays authored clips for interface events through a sound source (its own, or the nearest one above
/// it in the sound chain); the source keeps playing while the game's audio is paused.</summary>
public sealed class EngineAudioHandler : Component, IAudioHandler
{
    public AudioSource? m_Source;
    public EngineAudioOverride m_ActivateSound = new();
    public EngineAudioOverride m_DeactivateSound = new();
    public EngineAudioOverride m_SubmitSound = new();
    public EngineAudioOverride m_CancelSound = new();
    public EngineAudioOverride m_RestoreSound = new();
    public EngineAudioOverride m_SelectSound = new();
    public EngineAudioOverride m_ToggleSound = new();
    public EngineAudioOverride m_SliderSound = new();
    private AudioSource? m_CachedSource;

    public AudioSource? Source => m_CachedSource;

    protected override void Awake() => ResolveSource();

    // Also tried again on first use: the chain's handlers may be wired after this handler was created.
    private void ResolveSource()
    {
        m_CachedSource = m_Source;
        if (m_CachedSource is null)
        {
            for (var node = GetComponent<IAudioHierarchy>(); node is not null; node = node.AudioParent)
            {
                if (node.AudioHandler is EngineAudioHandler { m_Source: { } source })
                {
                    m_CachedSource = source;
                    break;
                }
            }
        }
        if (m_CachedSource is not null) m_CachedSource.IgnoreListenerPause = true;
    }

    public bool PlaySound(SoundId id)
    {
        var entry = id switch
        {
            SoundId.Activate => m_ActivateSound,
            SoundId.Deactivate => m_DeactivateSound,
            SoundId.Select => m_SelectSound,
            SoundId.Submit => m_SubmitSound,
            SoundId.Cancel => m_CancelSound,
            SoundId.Restore => m_RestoreSound,
            SoundId.Toggle => m_ToggleSound,
            SoundId.Slider => m_SliderSound,
            _ => null,
        };
        if (entry is null)
        {
            this.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unhandled sound: {0}", id));
            return false;
        }
        if (!entry.m_Override) return false;
        if (entry.m_Clip is null) return true;
        if (m_CachedSource is null) ResolveSource();
        if (m_CachedSource is null)
        {
            this.LogError("No sound source available to play sound " + id);
            return false;
        }
        // A hidden interface is silent on purpose (its last page deactivating, or the press that hid it).
        if (!m_CachedSource.SceneObject.ActiveInHierarchy) return true;
        m_CachedSource.PlayOneShot(entry.m_Clip, entry.m_Volume);
        return true;
    }
}
