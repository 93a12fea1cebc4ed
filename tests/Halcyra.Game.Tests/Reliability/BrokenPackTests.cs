using Halcyra.Engine;
using Halcyra.Subtitles;
using Halcyra.Video;
using Xunit;

namespace Halcyra.Game.Tests.Reliability;

public sealed class BrokenPackTests
{
    // A 98-byte pack whose zip64 directory size overflowed the bounds check once took the whole process down
    // when the game looked for its packs.
    [Fact]
    public void ABrokenPackIsLeftOutWithItsNameOnceAndTheOthersAreInstalled()
    {
        using var game = new GameHost();
        // The host's streaming assets are the built content: the broken packs go to a folder of the test's own.
        var folder = Path.Combine(Path.GetTempPath(), "halcyra-packs-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        try
        {
            var content = AppFolders.FindContent(AppContext.BaseDirectory)!;
            File.Copy(Path.Combine(content, "build", "packs", "Subtitles.zip"), Path.Combine(folder, "Subtitles.zip"));
            File.Copy(Path.Combine(GameFixtures.Faults, "zip64-directory-size.zip"), Path.Combine(folder, "Chapter9.zip"));
            File.WriteAllBytes(Path.Combine(folder, "Empty.zip"), []);
            _ = VideoLoader.Instance;
            _ = SubtitleLoader.Instance;

            Assert.Equal(1, GamePacks.RegisterInstalledPacks(folder));
            Assert.Equal(1, GamePacks.RegisterInstalledPacks(folder));

            var errors = game.Errors.ToList();
            Assert.Equal(2, errors.Count);
            Assert.Single(errors, e => e.StartsWith("[GamePacks] Asset pack Chapter9.zip cannot be read and is left out: central directory", StringComparison.Ordinal));
            Assert.Single(errors, e => e.StartsWith("[GamePacks] Asset pack Empty.zip cannot be read", StringComparison.Ordinal));
            Assert.Equal("Subtitles", Assert.Single(VideoLoader.Instance!.AssetPacks).Name);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
