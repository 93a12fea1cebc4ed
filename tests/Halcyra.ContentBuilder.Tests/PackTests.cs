/*
 * Writes a pack of two files with StoredZip and checks it in two ways: through the standard zip
 * reader, and by comparing the raw bytes of the pack with the sources. The second check matters to
 * a reader that takes an entry as a plain byte range of the pack.
 */
using System.IO.Compression;
using System.Text;
using Halcyra.ContentBuilder.Output;
using Xunit;

namespace Halcyra.ContentBuilder.Tests;

public class PackTests
{
    [Fact]
    public void Stored_pack_entries_are_plain_byte_ranges_that_zip_readers_accept()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var a = Path.Combine(dir.FullName, "a.mp4");
            var b = Path.Combine(dir.FullName, "b.srt");
            // The cast keeps the low byte, so values wrap: i = 37 gives 259, stored as 3.
            File.WriteAllBytes(a, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray());
            File.WriteAllText(b, "1\n00:00:01,000 --> 00:00:02,000\nこんにちは\n");
            var pack = Path.Combine(dir.FullName, "Pack.zip");
            StoredZip.Write(pack, [("C1_Ferry.mp4", a), ("ja/C1_Ferry.srt", b)]);

            var bytes = File.ReadAllBytes(pack);
            using var zip = ZipFile.OpenRead(pack);
            Assert.Equal(["C1_Ferry.mp4", "ja/C1_Ferry.srt"], zip.Entries.Select(e => e.FullName));
            // Entries and sources are paired by position, which relies on the order checked just
            // above.
            foreach (var (entry, source) in zip.Entries.Zip([a, b]))
            {
                var expected = File.ReadAllBytes(source);
                Assert.Equal(entry.Length, entry.CompressedLength);
                using var read = new MemoryStream();
                entry.Open().CopyTo(read);
                Assert.Equal(expected, read.ToArray());
                // The data follows the 30-byte local header and the name, uncompressed.
                var offset = IndexOf(bytes, Encoding.UTF8.GetBytes(entry.FullName)) + entry.FullName.Length;
                // Adding the name's character count works because these names are ASCII, one byte
                // a character.
                Assert.Equal(expected, bytes.AsSpan(offset, expected.Length).ToArray());
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Gives the first match, which is the name in the local header; the central directory repeats
    /// it after the data.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);
}
