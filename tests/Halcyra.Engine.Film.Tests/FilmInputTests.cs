namespace Halcyra.Engine.Film.Tests;

/// <summary>What the decoder takes from a film file: the containers films come in, and nothing a film names.</summary>
public sealed class FilmInputTests
{
    [Theory]
    [InlineData("fuzz/seed-h264-aac.mp4", "h264", true)]
    [InlineData("fuzz/seed-vp9-opus.webm", "vp9", true)]
    [InlineData("fuzz/seed-theora-vorbis.ogg", "theora", true)]
    public void Each_container_and_codec_of_the_fuzz_seeds_opens(string file, string codec, bool sound)
    {
        Assert.True(FilmProbe.TryRead(Fixtures.Film(file), 0, 0, out var info, out var error), error);
        Assert.Equal((96, 64, codec, sound), (info.Width, info.Height, info.VideoCodec, info.HasAudio));
    }

    [Theory]
    [InlineData("refused/concat-list.mp4")]
    [InlineData("refused/playlist.mp4")]
    public void A_film_that_names_other_files_to_read_is_refused(string file)
    {
        // The film it names is there, where a list's relative name would find it.
        var target = Path.Combine(Environment.CurrentDirectory, "concat_target");
        Directory.CreateDirectory(target);
        File.Copy(Fixtures.Film("short.mp4"), Path.Combine(target, "film"), overwrite: true);
        try
        {
            Assert.False(FilmProbe.TryRead(Fixtures.Film(file), 0, 0, out _, out var error));
            Assert.StartsWith("not a film", error, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(Path.Combine(target, "film"));
        }
    }
}
