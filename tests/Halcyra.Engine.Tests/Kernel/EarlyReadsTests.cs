/*
 * Checks that a reading begun ahead of need is handed over at most once, and only when its result
 * still fits the file and the type asked for. Each test writes a small file, starts a reading with
 * EarlyReads.Begin under a kind and path, then asks TryTake for it under the same key. xUnit makes
 * a new instance for each case and disposes it afterwards, so no two cases share a folder.
 */
using Xunit;

namespace Halcyra.Engine.Tests.Kernel;

public sealed class EarlyReadsTests : IDisposable
{
    private const string KIND = "test-text";

    private readonly string m_Folder = Directory.CreateTempSubdirectory("halcyra-early-reads-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    private string File(string name, string text)
    {
        var path = Path.Combine(m_Folder, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_reading_begun_early_is_taken_once_and_then_the_caller_reads_for_itself()
    {
        var path = File("a.txt", "first");
        var reads = 0;
        EarlyReads.Begin(KIND, path, p =>
        {
            // Interlocked keeps the count right should the delegate run on another thread; it is
            // compared only after TryTake has answered.
            Interlocked.Increment(ref reads);
            return System.IO.File.ReadAllText(p);
        });
        // Begun twice, read once: the second asks for what is already under way.
        EarlyReads.Begin(KIND, path, p => "never");
        Assert.True(EarlyReads.TryTake<string>(KIND, path, out var text));
        Assert.Equal("first", text);
        Assert.Equal(1, reads);
        Assert.False(EarlyReads.TryTake<string>(KIND, path, out _));
        // Another kind of reading of the same file is its own.
        Assert.False(EarlyReads.TryTake<string>("other", path, out _));
    }

    public static TheoryData<string> Refusals => ["changed since", "failed", "gave nothing", "another type", "never begun"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void What_cannot_be_trusted_is_not_taken(string why)
    {
        var path = File("b.txt", "before");
        // The other three cases share the plain reader and differ only in what is done around it.
        Func<string, string?> read = why switch
        {
            "failed" => _ => throw new IOException("unreadable"),
            "gave nothing" => _ => null,
            _ => p => System.IO.File.ReadAllText(p),
        };
        if (why != "never begun") EarlyReads.Begin(KIND, path, read);
        if (why == "changed since")
        {
            // Longer, so the size tells even where the clock's steps are coarse.
            System.IO.File.WriteAllText(path, "after, and longer");
        }
        // The reading holds a string, so asking for a list under the same key has to answer false,
        // not throw.
        var taken = why == "another type" ? EarlyReads.TryTake<List<string>>(KIND, path, out _) : EarlyReads.TryTake<string>(KIND, path, out _);
        Assert.False(taken);
    }
}
