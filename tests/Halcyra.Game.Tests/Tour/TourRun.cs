using Halcyra.Core.Internal;
using Halcyra.Engine.Film;
using Halcyra.Game.Testing;

namespace Halcyra.Game.Tests.Tour;

/// <summary>A transcript player that starts the way the desktop program does: its add-on slot emptied first (so the
/// platform settings choose the desktop add-on, as the program's own start does) and emptied again, with the layout
/// preference put back, when it is disposed.</summary>
internal sealed class TourRun : IDisposable
{
    public TourRun(TranscriptPlayOptions options)
    {
        CoreAddonRegistry.ResetForTests();
        Output = new StringWriter();
        // Real films, as the program plays them.
        Player = new TranscriptPlayer(Output, options with { SetUpEngine = options.SetUpEngine ?? FilmDecoding.Register });
    }

    public StringWriter Output { get; }
    public TranscriptPlayer Player { get; }

    /// <summary>Plays more lines; 0 when they all matched.</summary>
    public int Play(string lines) => Player.Play(TranscriptLine.Parse(lines));

    public void Dispose()
    {
        Player.Dispose();
        Output.Dispose();
        CoreAddonRegistry.ResetForTests();
        OverlayLayout.PreferDefaultLayout = false;
    }
}
