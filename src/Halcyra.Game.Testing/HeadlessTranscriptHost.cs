using Halcyra.Engine;

namespace Halcyra.Game.Testing;

/// <summary>Plays a transcript on the headless host: fixed 1/60 s frames, no picture.</summary>
public sealed class HeadlessTranscriptHost(AppFolders folders) : ITranscriptHost
{
    private readonly HeadlessHost m_Host = new(folders: folders);

    public GameEngine Engine => m_Host.Engine;
    public bool HasPicture => false;
    public void Step() => m_Host.Step();
    public Action CaptureFrame(string path) => throw new NotSupportedException("the headless host draws no picture");
    public void Dispose() => m_Host.Dispose();
}
