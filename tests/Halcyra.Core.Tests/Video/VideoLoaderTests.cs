/*
 * Checks how VideoLoader resolves a film name and a location to a path and offset, and how
 * ZipAssetPack indexes a real zip file. The loader tests build a VideoRig first, because its
 * constructor resets the static loader settings and registers a pack called Videos. They then call
 * Load and read the last entry of the scripted player's Opened list to see what was chosen. The
 * zip test uses no rig: it writes a temporary archive, opens it and compares the reported offsets
 * with the raw bytes on disk.
 */
using System.IO.Compression;
using Halcyra.Engine.Film;
using Halcyra.Video;
using Xunit;

namespace Halcyra.Core.Tests.Video;

public sealed class VideoLoaderTests
{
    private static ScriptedFilmPlayer Player() => new Halcyra.Engine.SceneObject("P").AddComponent<ScriptedFilmPlayer>();

    [Fact]
    public void WithoutALocationTheDefaultDecides()
    {
        using var rig = new VideoRig();
        var player = Player();
        Assert.True(rig.Loader.Load("B", player));
        // B is the second film in the rig's pack, and FakePack places it at 1000 * (1 + 1) = 2000,
        // so this offset shows that the two-argument Load went to the asset pack.
        Assert.Equal(2000, player.Opened[^1].Offset);

        VideoLoader.DefaultLocation = VideoLocation.LocalFile;
        Assert.False(rig.Loader.Load("B", player));
        Assert.Contains("[VideoLoader] VideoLocation LocalFile not supported on this platform", rig.Messages);
        // Still one opening, so the refused load was turned away before it reached the player.
        Assert.Single(player.Opened);
    }

    [Fact]
    public void TheFirstRegisteredPackThatHoldsTheFilmWins()
    {
        using var rig = new VideoRig();
        // Film A is in both packs and Z in this one alone, so A tests registration order and Z
        // tests the fall-through to a later pack.
        var later = new FakePack("Chapter1", "Z", "A");
        rig.Loader.AddAndroidAssetPack(later);
        var player = Player();
        Assert.True(rig.Loader.Load("A", player, VideoLocation.AndroidAssetPack));
        Assert.EndsWith("Videos.zip", player.Opened[^1].Path);
        Assert.True(rig.Loader.Load("Z", player, VideoLocation.AndroidAssetPack));
        Assert.EndsWith("Chapter1.zip", player.Opened[^1].Path);
        Assert.False(rig.Loader.Load("Nope", player, VideoLocation.AndroidAssetPack));

        // With the first pack gone, the same request for A has to fall through to Chapter1.
        rig.Loader.RemoveAndroidAssetPack(rig.Pack);
        Assert.True(rig.Loader.Load("A", player, VideoLocation.AndroidAssetPack));
        Assert.EndsWith("Chapter1.zip", player.Opened[^1].Path);
    }

    /// <summary>
    /// The cases cover trailing slashes collapsing to one separator, reserved characters in the
    /// name (a/b stays one path segment as a%2Fb), and non-ASCII letters escaped as UTF-8 bytes, Ü
    /// giving %C3%9C. The unreserved ~ - _ . pass through, so a name ending in a dot yields two
    /// dots before mp4.
    /// </summary>
    [Theory]
    [InlineData("https://films.example///", "Scene 01", "https://films.example/Scene%2001.mp4")]
    [InlineData("https://films.example", "a/b?c#d", "https://films.example/a%2Fb%3Fc%23d.mp4")]
    [InlineData("http://h/x/", "Ünïcode~ok-_.", "http://h/x/%C3%9Cn%C3%AFcode~ok-_..mp4")]
    public void RemotePathsEscapeTheNameButNotTheExtension(string baseUrl, string name, string expected)
    {
        using var rig = new VideoRig();
        rig.Loader.StreamingBaseUrl = baseUrl;
        var player = Player();
        Assert.True(rig.Loader.Load(name, player, VideoLocation.RemoteFile));
        Assert.Equal(expected, player.Opened[^1].Path);
    }

    [Fact]
    public void RemoteWithoutABaseAddressIsRefused()
    {
        using var rig = new VideoRig();
        var player = Player();
        Assert.False(rig.Loader.Load("A", player, VideoLocation.RemoteFile));
        Assert.Contains("[VideoLoader] StreamingBaseUrl not set", rig.Messages);
        Assert.Empty(player.Opened);
    }

    [Fact]
    public void HashedNamesAreStable32DigitHex()
    {
        var a = VideoLoader.HashFilename("Scene_01");
        Assert.Matches("^[0-9a-f]{32}$", a);
        Assert.Equal(a, VideoLoader.HashFilename("Scene_01"));
        Assert.NotEqual(a, VideoLoader.HashFilename("Scene_02"));

        using var rig = new VideoRig();
        VideoLoader.HashFilenames = true;
        // The pack lists the hash and not the plain name, so the load below can succeed only if
        // the loader hashes Scene_01 before it asks the packs.
        var pack = new FakePack("Hashed", a);
        rig.Loader.AddAndroidAssetPack(pack);
        var player = Player();
        Assert.True(rig.Loader.Load("Scene_01", player));
        Assert.EndsWith("Hashed.zip", player.Opened[^1].Path);
        // The flag is static and the rig's Dispose leaves it as it is, so it is cleared here; the
        // next VideoRig constructor clears it too.
        VideoLoader.HashFilenames = false;
    }

    [Fact]
    public void ZipPackListsStoredEntriesWithTheirDataOffsets()
    {
        var path = Path.Combine(Path.GetTempPath(), "halcyra-pack-" + Guid.NewGuid().ToString("N")[..8] + ".zip");
        try
        {
            var film = new byte[3000];
            // The fixed seed keeps the film bytes the same from run to run.
            new Random(5).NextBytes(film);
            using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
            {
                Write(zip, "readme.txt", "hello"u8.ToArray(), CompressionLevel.Optimal);
                Write(zip, "Scene.mp4", film, CompressionLevel.NoCompression);
                Write(zip, "en/Scene.srt", "1\n00:00:01,000 --> 00:00:02,000\nHi\n"u8.ToArray(), CompressionLevel.NoCompression);
                // A stored entry whose name climbs out of its folder; the list below expects it to
                // be left out although its data could be read in place.
                Write(zip, "../evil.mp4", film, CompressionLevel.NoCompression);
            }
            var pack = ZipAssetPack.Open("Videos", path, out var error)!;
            Assert.Null(error);
            // Ordinal order puts the capital S before the lowercase e, which makes the comparison
            // independent of the order in which the pack lists its names.
            Assert.Equal(["Scene.mp4", "en/Scene.srt"], pack.AssetNames.Order(StringComparer.Ordinal));
            Assert.True(pack.TryGetAssetLocation("Scene.mp4", out var at));
            Assert.Equal(film.Length, at.Size);
            // Reading the file directly at the reported offset proves that it points at the film
            // data itself and not at the zip header in front of it.
            var bytes = File.ReadAllBytes(path).AsSpan((int)at.Offset, (int)at.Size).ToArray();
            Assert.Equal(film, bytes);
            Assert.StartsWith("1\n", System.Text.Encoding.UTF8.GetString(pack.ReadAsset("en/Scene.srt")!));
            Assert.False(pack.TryGetAssetLocation("readme.txt", out _)); // compressed: not readable in place

            // Three bytes are too short for a zip end record, so Open must return null with a
            // reason instead of throwing.
            File.WriteAllBytes(path, [1, 2, 3]);
            Assert.Null(ZipAssetPack.Open("Broken", path, out error));
            Assert.NotNull(error);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Disposes the entry stream before returning, since an archive in Create mode allows one open
    /// entry at a time.
    /// </summary>
    private static void Write(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        using var s = zip.CreateEntry(name, level).Open();
        s.Write(bytes);
    }
}
