using Halcyra.Engine;

namespace Halcyra.Game.Testing;

/// <summary>Where a transcript plays: the headless host (fixed frames, as fast as the code runs) or a window
/// (real time, real picture and sound devices).</summary>
public interface ITranscriptHost : IDisposable
{
    GameEngine Engine { get; }

    /// <summary>Runs one frame, drawing it when the host has a picture.</summary>
    void Step();

    /// <summary>The host draws frames that can be captured.</summary>
    bool HasPicture { get; }

    /// <summary>Reads the frame shown last; the returned action writes it as a PNG to <paramref name="path"/>
    /// (capture now, write later, so a frame that may be wanted costs only the read-back).</summary>
    Action CaptureFrame(string path);
}
