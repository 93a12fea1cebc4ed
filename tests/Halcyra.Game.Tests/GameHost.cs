using Halcyra.Core.Internal;
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Subtitles;
using Halcyra.Video;

namespace Halcyra.Game.Tests;

/// <summary>A headless host with the game's authored scenes and templates registered.</summary>
internal sealed class GameHost : IDisposable
{
    private readonly bool m_OwnsAddon;

    /// <param name="folders">User folders to keep across hosts (a restart); fresh temporary ones when left out.</param>
    /// <param name="addon">An add-on to register in an emptied slot (emptied again at the end).</param>
    /// <param name="flashWarning">whether a first start shows its warning over the main menu (the tests of other
    /// screens go straight to the menu)</param>
    public GameHost(AppFolders? folders = null, ICoreAddon? addon = null, bool flashWarning = false)
    {
        Host = new HeadlessHost(folders: folders);
        FlashWarning.AtFirstStart = flashWarning;
        // The game's flows play the demo's real films.
        FilmDecoding.Register(Host.Engine);
        if (addon is not null)
        {
            CoreAddonRegistry.ResetForTests();
            CoreAddonRegistry.Register(addon);
            m_OwnsAddon = true;
        }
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
        if (m_OwnsAddon) CoreAddonRegistry.ResetForTests();
        VideoLoader.DefaultLocation = VideoLocation.LocalFile;
        SubtitleLoader.DefaultLocation = SubtitleLocation.LocalFile;
        BrightnessAdjustment.Brightness = 0;
        OverlayLayout.PreferDefaultLayout = false;
    }
}
