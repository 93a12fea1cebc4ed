using Halcyra.Engine;
using Halcyra.Subtitles;
using Halcyra.Video;

namespace Halcyra.Game.Tests;

/// <summary>A headless host with the game's authored scenes and templates registered.</summary>
internal sealed class GameHost : IDisposable
{
    public GameHost()
    {
        Host = new HeadlessHost();
        AuthoredContent.Register(Engine, typeof(SubtitleLoader).Assembly);
        AuthoredContent.Register(Engine, typeof(GameLogic).Assembly);
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;

    public IEnumerable<string> Messages => Engine.Log.Messages;

    public IEnumerable<string> Errors => Engine.Log.Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message);

    public int Count(string message) => Messages.Count(m => m == message);

    public void Dispose()
    {
        Host.Dispose();
        VideoLoader.DefaultLocation = VideoLocation.LocalFile;
        SubtitleLoader.DefaultLocation = SubtitleLocation.LocalFile;
        BrightnessAdjustment.Brightness = 0;
        OverlayLayout.PreferDefaultLayout = false;
    }
}
