using Halcyra.Video;
using Xunit;

namespace Halcyra.Core.Tests.Video;

public sealed class ZipAssetPackFaultTests
{
    // Sizes and offsets near 2^63 (or read as -1) once overflowed the bounds checks: the directory read threw
    // OverflowException past the catch, or an entry passed and reading it threw later.
    [Theory]
    [InlineData("zip64-directory-size.zip", "central directory")]
    [InlineData("zip64-entry-size-minus-one.zip", "en/Scene.srt")]
    [InlineData("zip64-entry-size-huge.zip", "en/Scene.srt")]
    public void PacksWithOutOfRangeSizesAreRefusedWithTheReason(string fixture, string reason)
    {
        var pack = ZipAssetPack.Open("Broken", FaultFixtures.PathOf(fixture), out var error);
        Assert.Null(pack);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryTruncationOfAGoodPackIsRefusedOrReadable()
    {
        var path = Path.Combine(Path.GetTempPath(), "halcyra-pack-" + Guid.NewGuid().ToString("N")[..8] + ".zip");
        try
        {
            var good = File.ReadAllBytes(FaultFixtures.PathOf("zip64-entry-size-huge.zip"));
            // The same pack with the true sizes in its zip64 field reads, so the fixture differs from a good pack only there.
            var size = BitConverter.GetBytes((long)35);
            var extra = good.Length - 22 - 16;
            size.CopyTo(good, extra);
            size.CopyTo(good, extra + 8);
            File.WriteAllBytes(path, good);
            var pack = ZipAssetPack.Open("Good", path, out var error);
            Assert.True(pack is not null, error);
            Assert.StartsWith("1\n", System.Text.Encoding.UTF8.GetString(pack.ReadAsset("en/Scene.srt")!));

            for (var length = 0; length < good.Length; length++)
            {
                File.WriteAllBytes(path, good[..length]);
                var cut = ZipAssetPack.Open("Cut", path, out _);
                if (cut is null) continue;
                foreach (var name in cut.AssetNames) Assert.True(cut.TryGetAssetLocation(name, out _));
            }

            // A pack file that shrinks after it was opened gives no bytes rather than an exception.
            File.WriteAllBytes(path, good);
            pack = ZipAssetPack.Open("Good", path, out _)!;
            File.WriteAllBytes(path, good[..40]);
            Assert.Null(pack.ReadAsset("en/Scene.srt"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
