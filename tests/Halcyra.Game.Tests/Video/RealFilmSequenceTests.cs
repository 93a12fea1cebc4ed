/*
 * Plays small films through the real decoder and a VideoTextureSequence on a headless host,
 * checking the seam between two films and the recovery from entries that cannot be decoded. Each
 * test writes a zip pack to the temp folder, registers the decoder, points VideoLoader at the pack
 * and only then builds the sequence with its two players. After that the test steps the host and
 * watches the sequence's events and state. The default video location is static, so a finally
 * block puts it back; the host is disposed on leaving the try block, before the pack is deleted.
 */
using System.IO.Compression;
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Video;
using Xunit;

namespace Halcyra.Game.Tests.Video;

/// <summary>The sequence with the real decoder, reading the tiny committed films from a zip pack.</summary>
public sealed class RealFilmSequenceTests
{
    private static string FixtureFilms()
    {
        // Climbs from the test binaries' folder towards the root, so the depth of the build output
        // does not matter; a climb that finds nothing ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "fixtures", "films");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("tests/fixtures/films");
    }

    private static string MakePack()
    {
        var path = Path.Combine(Path.GetTempPath(), "halcyra-films-" + Guid.NewGuid().ToString("N")[..8] + ".zip");
        // The archive is completed when it is disposed on return, so the caller gets the path of a
        // finished zip.
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var name in new[] { "short", "silent", "wide" })
            zip.CreateEntryFromFile(Path.Combine(FixtureFilms(), name + ".mp4"), name + ".mp4", CompressionLevel.NoCompression);
        return path;
    }

    [Fact]
    public void HandsOverFromOneFilmToTheNextAtTheSeam()
    {
        var packPath = MakePack();
        try
        {
            using var host = new HeadlessHost();
            FilmDecoding.Register(host.Engine);
            // The names given to Open below carry no location, so this default is what sends them
            // to the pack.
            VideoLoader.DefaultLocation = VideoLocation.AndroidAssetPack;
            VideoLoader.Instance!.AddAndroidAssetPack(ZipAssetPack.Open("Videos", packPath, out _)!);
            VideoTextureSequence sequence = null!;
            host.Engine.Build(() =>
            {
                var v1 = new SceneObject("Video1").AddComponent<VideoTexture>();
                var v2 = new SceneObject("Video2").AddComponent<VideoTexture>();
                sequence = new SceneObject("Sequence").AddComponent<VideoTextureSequence>();
                sequence.m_Video1 = v1;
                sequence.m_Video2 = v2;
            });
            var log = new List<string>();
            sequence.OnFirstFrame += s => log.Add("first " + s.Filename);
            // The next film is started from inside the finish event, which is what lets it follow
            // without a gap. The guard covers the last finish, when no further film has been
            // opened.
            sequence.OnFinish += s =>
            {
                log.Add("finish " + s.Filename);
                if (sequence.IsReady) sequence.Play();
            };

            // Opened with true, this film starts without a Play call; "wide", opened with false,
            // waits until the finish handler plays it.
            Assert.True(sequence.Open("short", true, false));
            Assert.True(host.StepUntil(() => sequence.IsPlaying, 100));
            // Lets the first film run a while, so the second is opened and made ready while the
            // first is still playing.
            host.StepFrames(30);
            Assert.True(sequence.Open("wide", false, false));
            Assert.True(host.StepUntil(() => sequence.IsReady, 100));

            // Record what is shown each frame: (film, frame) from the picture's identity strip.
            var shown = new List<(int Film, int Frame)?>();
            var feeds = new Dictionary<string, FilmAudioFeed>();
            host.AfterFrame += () =>
            {
                // The players take turns, so the one on show is found by the sequence's current
                // film name and not by a fixed field. First throws if neither matches.
                var active = new[] { sequence.m_Video1!, sequence.m_Video2! }
                    .First(v => v.Filename == sequence.Filename && (v.IsPlaying || v.IsFinished));
                var media = active.Media!;
                // A frame without a picture is recorded as null and not skipped, so a blank at the
                // seam fails the check for nulls below.
                shown.Add(media.Frame is null ? null : FilmTestPattern.Read(media.Frame));
                // Keeps the first feed seen for each film, so both can still be compared once the
                // films have ended.
                if (media is FilmPlayer { AudioFeed: { } feed }) feeds.TryAdd(active.Filename!, feed);
            };
            Assert.True(host.StepUntil(() => log.Contains("finish wide"), 400));

            Assert.Equal(["first short", "finish short", "first wide", "finish wide"], log);
            // Film 3 in the identity strip is "wide" and film 1 is "short". An index of -1 would
            // mean the second film never showed, and 0 that nothing of the first was recorded
            // before it.
            var seam = shown.FindIndex(s => s?.Film == 3);
            Assert.True(seam > 0);
            Assert.Equal((1, 59), shown[seam - 1]); // the last picture of the first film, then straight on
            Assert.Equal((3, 0), shown[seam]);
            Assert.DoesNotContain(null, shown);
            // The sound: all of the first film's, then the second's from the very next sample.
            var (ending, next) = (feeds["short"], feeds["wide"]);
            Assert.Equal(ending.Ring.FramesWritten, ending.Ring.FramesConsumed);
            // Without this, the equality below would also hold if both positions were simply zero.
            Assert.True(ending.LastSampleMixerFrame > 0);
            Assert.Equal(ending.LastSampleMixerFrame, next.FirstSampleMixerFrame);
            Assert.Same(sequence.m_Video1!.Texture, sequence.Texture); // the first open went to the idle second player
            Assert.Equal((256, 96), (sequence.Texture!.Width, sequence.Texture.Height)); // resized in place
        }
        finally
        {
            VideoLoader.DefaultLocation = VideoLocation.LocalFile;
            File.Delete(packPath);
        }
    }

    // Random bytes, an empty file and a file that is not a film once left the player loading for good.
    [Fact]
    public void FilmsThatCannotBePlayedAtAllAreReportedAndFreeThePlayer()
    {
        var path = Path.Combine(Path.GetTempPath(), "halcyra-films-" + Guid.NewGuid().ToString("N")[..8] + ".zip");
        try
        {
            var noise = new byte[20000];
            // The fixed seed gives the same noise in each run.
            new Random(3).NextBytes(noise);
            using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
            {
                // The one good film shares the pack with the bad entries, for the last check of
                // the test.
                zip.CreateEntryFromFile(Path.Combine(FixtureFilms(), "short.mp4"), "short.mp4", CompressionLevel.NoCompression);
                foreach (var (name, bytes) in new[] { ("noise", noise), ("empty", Array.Empty<byte>()), ("text", "not a film at all"u8.ToArray()) })
                {
                    // Each entry's stream is closed at the end of its pass, because a zip being
                    // created allows one open entry at a time.
                    using var s = zip.CreateEntry(name + ".mp4", CompressionLevel.NoCompression).Open();
                    s.Write(bytes);
                }
            }
            using var host = new HeadlessHost();
            FilmDecoding.Register(host.Engine);
            VideoLoader.DefaultLocation = VideoLocation.AndroidAssetPack;
            VideoLoader.Instance!.AddAndroidAssetPack(ZipAssetPack.Open("Videos", path, out _)!);
            VideoTextureSequence sequence = null!;
            host.Engine.Build(() =>
            {
                sequence = new SceneObject("Sequence").AddComponent<VideoTextureSequence>();
                sequence.m_Video1 = new SceneObject("Video1").AddComponent<VideoTexture>();
                sequence.m_Video2 = new SceneObject("Video2").AddComponent<VideoTexture>();
            });
            var errors = 0;
            sequence.OnError += _ => errors++;
            foreach (var name in new[] { "noise", "empty", "text" })
            {
                // Open accepts even a film that cannot be decoded; the failure arrives later
                // through OnError, while the host is stepped. The count goes back to zero after
                // each name, so each must raise an error of its own.
                Assert.True(sequence.Open(name, true, false));
                Assert.True(host.StepUntil(() => errors > 0, 200), name + " was never reported");
                errors = 0;
                Assert.False(sequence.IsReady);
                // Stopping after the error gives up the failed film before the next name is
                // opened.
                sequence.Stop();
            }
            // Once stopped, the player is free again: a good film plays on it.
            Assert.True(sequence.Open("short", true, false));
            Assert.True(host.StepUntil(() => sequence.IsPlaying, 100));
        }
        finally
        {
            VideoLoader.DefaultLocation = VideoLocation.LocalFile;
            File.Delete(path);
        }
    }
}
