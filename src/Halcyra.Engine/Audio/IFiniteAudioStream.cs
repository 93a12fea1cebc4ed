namespace Halcyra.Engine;

/// <summary>A stream that comes to an end: once <see cref="Ended"/> is true it has given its last sample and
/// will give no more, so whatever follows it can start at once.</summary>
public interface IFiniteAudioStream : IAudioStream
{
    /// <summary>True when every sample has been read and nothing more will be written.</summary>
    bool Ended { get; }
}
