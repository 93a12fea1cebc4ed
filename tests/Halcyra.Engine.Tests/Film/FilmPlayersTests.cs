using Halcyra.Engine.Film;
using Xunit;

namespace Halcyra.Engine.Tests.Film;

public sealed class FilmPlayersTests
{
    // Without a decoder an owner must still hear back, or a film source would wait for its film for ever.
    [Fact]
    public void WithNoDecoderRegisteredAnOpenEndsInTheMissingDecoderError()
    {
        using var host = new HeadlessHost();
        Assert.False(host.Engine.Films.HasDecoder);
        var player = host.Engine.Films.AddTo(new SceneObject("Film"));
        var events = new List<FilmEvent>();
        player.Events += (_, e) => events.Add(e);

        Assert.True(player.OpenMedia("a.mp4"));
        host.StepFrames(2);

        var error = Assert.Single(events);
        Assert.Equal((FilmEventKind.Error, FilmErrorCode.DecoderMissing), (error.Kind, error.Error));
        Assert.Equal("a.mp4", player.MediaPath);
        Assert.Null(player.Frame);

        // A stop before the report is delivered drops it, as the decoding player does.
        player.OpenMedia("b.mp4");
        player.Stop();
        host.StepFrames(2);
        Assert.Single(events);
    }

    [Fact]
    public void TheRegisteredPlayerIsTheOneSourcesAreGiven()
    {
        using var host = new HeadlessHost();
        host.Engine.Films.Register(obj => obj.AddComponent<ScriptedFilmPlayer>());
        Assert.True(host.Engine.Films.HasDecoder);
        Assert.IsType<ScriptedFilmPlayer>(host.Engine.Films.AddTo(new SceneObject("Film")));
    }
}
