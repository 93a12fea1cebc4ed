using Halcyra.Engine;

namespace Halcyra.UI;

/// <summary>Takes every interface sound event and plays nothing (silences a part of the interface).</summary>
public sealed class NullAudioHandler : Component, IAudioHandler
{
    public bool PlaySound(SoundId id) => true;
}
