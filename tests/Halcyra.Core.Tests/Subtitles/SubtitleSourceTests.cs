/*
 * Follows subtitles from an asset pack through SubtitleLoader into a SubtitleSource, which
 * announces text as the playback time moves. The loader looks up a file under the current
 * language, reads a byte range of the pack file and hands back text, which the source parses and
 * then plays through UpdateSubtitles. The constructor registers the content before a test touches
 * SubtitleLoader.Instance and points the static default location at asset packs. Dispose sets that
 * location to LocalFile, since static state would outlive the test.
 */
using System.IO.Compression;
using System.Text;
using Halcyra.Engine;
using Halcyra.Subtitles;
using Halcyra.Video;
using Xunit;

namespace Halcyra.Core.Tests.Subtitles;

public sealed class SubtitleSourceTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Announced = new();
    /// <summary>
    /// The Guid keeps the file name unique, so tests running at the same time cannot overwrite each
    /// other's pack.
    /// </summary>
    private readonly string m_PackFile = Path.Combine(Path.GetTempPath(), "halcyra-subtitle-pack-" + Guid.NewGuid().ToString("N") + ".bin");

    public SubtitleSourceTests()
    {
        AuthoredContent.Register(m_Host.Engine, typeof(SubtitleLoader).Assembly);
        SubtitleLoader.DefaultLocation = SubtitleLocation.AndroidAssetPack;
    }

    public void Dispose()
    {
        SubtitleLoader.DefaultLocation = SubtitleLocation.LocalFile;
        m_Host.Dispose();
        // File.Delete does nothing for a file that does not exist, so tests need not have written
        // a pack.
        File.Delete(m_PackFile);
    }

    // A pack file with some leading bytes, so the loader must honour the asset's offset.
    private sealed class FakePack(string path, Dictionary<string, (long Offset, long Size)> table) : IAssetPack
    {
        public string Name => "Fake";
        public string FilePath => path;

        public bool TryGetAssetLocation(string assetName, out AssetLocation location)
        {
            // On a miss the range is its default (0, 0), so the location only means something when
            // the result is true.
            var found = table.TryGetValue(assetName, out var range);
            location = new AssetLocation(path, range.Offset, range.Size);
            return found;
        }
    }

    /// <summary>
    /// Writes the texts one after another, each followed by five zero bytes that would show up if a
    /// reader ignored the size. With "first" and "other" the ranges are (37, 5) and (47, 5). Sizes
    /// count UTF-8 bytes, not characters. The file is closed by the time the caller gets the pack,
    /// and a second call in the same test would overwrite it.
    /// </summary>
    private FakePack WritePack(params (string Name, string Text)[] assets)
    {
        var table = new Dictionary<string, (long, long)>();
        using var file = File.Create(m_PackFile);
        file.Write(new byte[37]);
        foreach (var (name, text) in assets)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            table[name] = (file.Position, bytes.Length);
            file.Write(bytes);
            file.Write(new byte[5]);
        }
        return new FakePack(m_PackFile, table);
    }

    private SubtitleSource NewSource()
    {
        var source = new SubtitleSource();
        // Subscribing before any load means the empty text announced by the load itself is
        // recorded too; tests that don't want it clear the list afterwards.
        source.OnSubtitle += m_Announced.Add;
        return source;
    }

    /// <summary>
    /// Entries are deliberately not sorted by start time: A covers 1-5, B 3-4, C 0-10 and D 12-13
    /// seconds.
    /// </summary>
    private const string OVERLAPPING = "1\n00:00:01,000 --> 00:00:05,000\nA\n\n2\n00:00:03,000 --> 00:00:04,000\nB\n\n3\n00:00:00,000 --> 00:00:10,000\nC\n\n4\n00:00:12,000 --> 00:00:13,000\nD\n";

    [Fact]
    public void Updates_announce_only_changes_and_clear_once_between_entries()
    {
        SubtitleLoader.Instance!.AddAndroidAssetPack(WritePack(("en/Film.srt", OVERLAPPING)));
        var source = NewSource();
        Assert.True(source.LoadSubtitles("Film"));
        Assert.Equal(13f, source.GetDuration());
        m_Announced.Clear();

        foreach (var t in new[] { 0.5, 1.0, 2.0, 3.5, 4.9, 5.0, 10.0, 11.0, 11.5, 12.0 }) source.UpdateSubtitles(t);

        // 0.5: C (first covering in file order); 1.0: A is earlier in file order but C still covers, so it stays;
        // 5.0: C; 10.0: nothing covers (end is exclusive) -> one clear; 11.x: silence; 12.0: D.
        Assert.Equal(["C", "", "D"], m_Announced);
    }

    [Fact]
    public void The_current_entry_stays_while_it_covers_the_time_even_if_an_earlier_one_does()
    {
        SubtitleLoader.Instance!.AddAndroidAssetPack(WritePack(("en/Film.srt", OVERLAPPING)));
        var source = NewSource();
        source.LoadSubtitles("Film");
        m_Announced.Clear();
        source.UpdateSubtitles(3.5); // A is first in file order among A, B, C
        // A still covers 4.5, so nothing is announced, and B never appears although it covered
        // 3.5.
        source.UpdateSubtitles(4.5);
        source.UpdateSubtitles(5.0); // A ends: first covering is C
        Assert.Equal(["A", "C"], m_Announced);
    }

    [Fact]
    public void A_missing_language_file_yields_nothing_and_stopping_clears_the_screen()
    {
        SubtitleLoader.Instance!.AddAndroidAssetPack(WritePack(("fr/Film.srt", OVERLAPPING)));
        var source = NewSource();
        Assert.False(source.LoadSubtitles("Film"));
        Assert.Empty(source.Subtitles);
        // With no entries loaded, an update must not add a second clear to the list.
        source.UpdateSubtitles(2);
        Assert.Equal([""], m_Announced); // only the clear of the load's stop
        Assert.DoesNotContain(m_Host.Engine.Log.Entries, e => e.Type == LogType.Error);
    }

    [Fact]
    public void The_first_pack_that_holds_the_file_wins_and_other_locations_are_refused()
    {
        var loader = SubtitleLoader.Instance!;
        var first = WritePack(("en/Film.srt", "first"), ("en/Other.srt", "other"));
        // A pack without the file is passed over, and the third pack would give three of the
        // leading filler bytes instead of "first" if it were asked before the second.
        loader.AddAndroidAssetPack(new FakePack(m_PackFile, new()));
        loader.AddAndroidAssetPack(first);
        loader.AddAndroidAssetPack(new FakePack(m_PackFile, new() { ["en/Film.srt"] = (0, 3) }));
        Assert.Equal("first", loader.Load("Film"));
        // The marker value tells a callback that received null from one that never ran; it must
        // run before Load returns.
        string? seen = "unset";
        Assert.False(loader.Load("Missing", null, t => seen = t));
        Assert.Null(seen);

        Assert.Null(loader.Load("Film", SubtitleLocation.LocalFile));
        Assert.Contains("[SubtitleLoader] SubtitleLocation LocalFile not supported on this platform", m_Host.Engine.Log.Messages);
    }

    [Fact]
    public void A_range_beyond_the_pack_file_is_logged_and_gives_null()
    {
        var loader = SubtitleLoader.Instance!;
        // Called only for its file of 37 bytes. The range below starts inside it at 30 but would
        // end at 530.
        WritePack();
        loader.AddAndroidAssetPack(new FakePack(m_PackFile, new() { ["en/Film.srt"] = (30, 500) }));
        Assert.Null(loader.Load("Film"));
        Assert.Contains(m_Host.Engine.Log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void A_subtitle_in_a_real_zip_pack_reads_back_in_the_current_language()
    {
        // The inner block closes the archive before it is opened for reading, because the zip
        // directory is written on dispose.
        using (var zip = ZipFile.Open(m_PackFile, ZipArchiveMode.Create))
        {
            foreach (var (lang, text) in new[] { ("en", "Summer"), ("fr", "Été") })
            {
                // Stored without compression, since a pack location carries just an offset and a
                // size and cannot say that the bytes need inflating.
                var entry = zip.CreateEntry(lang + "/Film.srt", CompressionLevel.NoCompression);
                // No byte order mark is written, so the text starts with "1". The writer closes on
                // each pass because an archive being created allows one open entry at a time.
                using var w = new StreamWriter(entry.Open(), new UTF8Encoding(false));
                w.Write("1\n00:00:01,000 --> 00:00:02,000\n" + text + "\n");
            }
        }
        var pack = ZipAssetPack.Open("Subtitles", m_PackFile, out var error);
        Assert.True(pack is not null, error);
        SubtitleLoader.Instance!.AddAndroidAssetPack(pack);
        // The language has to be set before the load, which picks the folder from it.
        Halcyra.Localization.LocalizationSystem.Instance!.CurrentLanguage = "fr";
        var source = NewSource();
        Assert.True(source.LoadSubtitles("Film"));
        Assert.Equal("Été", Assert.Single(source.Subtitles).text);
    }
}
