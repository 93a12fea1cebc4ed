/*
 * Checks how folders left in a temporary directory by earlier runs are recognised and removed. A
 * folder's name carries the number of the process that made it: NewPath writes it, OwnerProcess
 * reads it back, and RemoveStale uses it to decide what may go. Every test works inside a uniquely
 * named parent folder, so real run folders are not touched.
 */
using Halcyra.Engine;
using Xunit;

namespace Halcyra.Engine.Tests.Kernel;

public sealed class TemporaryRunFoldersTests : IDisposable
{
    private readonly string m_Parent = Path.Combine(Path.GetTempPath(), "halcyra-runfolders-" + Guid.NewGuid().ToString("N"));

    public TemporaryRunFoldersTests() => Directory.CreateDirectory(m_Parent);

    public void Dispose() => Directory.Delete(m_Parent, true);

    /// <summary>
    /// A name counts only with a known prefix, a process number above zero and an eight-character
    /// tail. So "deadbeef0" fails with nine characters, "--" has no number, "x1" is not one, and
    /// "lock" is not a known prefix.
    /// </summary>
    [Theory]
    [InlineData("halcyra-headless-4242-0123abcd", 4242)]
    [InlineData("halcyra-play-17-deadbeef", 17)]
    [InlineData("halcyra-play-17-deadbeef0", null)]
    [InlineData("halcyra-headless--0123abcd", null)]
    [InlineData("halcyra-headless-x1-0123abcd", null)]
    [InlineData("halcyra-headless-0-0123abcd", null)]
    [InlineData("halcyra-lock-4242-0123abcd", null)]
    [InlineData("halcyra-headless-4242", null)]
    public void Only_names_made_for_a_run_give_a_process(string name, int? pid) => Assert.Equal(pid, TemporaryRunFolders.OwnerProcess(name));

    [Fact]
    public void Stale_folders_go_and_those_of_running_processes_links_and_other_names_stay()
    {
        string Make(string name)
        {
            var path = Path.Combine(m_Parent, name);
            Directory.CreateDirectory(Path.Combine(path, "data"));
            File.WriteAllText(Path.Combine(path, "data", "StoryData.txt"), "{}");
            return path;
        }
        var gone = Make("halcyra-headless-101-0123abcd");
        var gonePlay = Make("halcyra-play-102-0123abcd");
        var running = Make("halcyra-play-200-0123abcd");
        var other = Make("halcyra-headless-keep");
        var mine = Make($"halcyra-headless-{Environment.ProcessId}-0123abcd");
        // A link named as a stale run's folder is not followed into what it points at.
        var target = Make("elsewhere");
        var link = Path.Combine(m_Parent, "halcyra-headless-103-0123abcd");
        Directory.CreateSymbolicLink(link, target);

        // Only 200 is reported as running, so 101 and 102 go and make the count 2. The folder of
        // this very process stays although the callback does not vouch for it, and the link stays
        // although no process 103 is reported.
        Assert.Equal(2, TemporaryRunFolders.RemoveStale(m_Parent, pid => pid == 200));
        Assert.False(Directory.Exists(gone));
        Assert.False(Directory.Exists(gonePlay));
        foreach (var kept in new[] { running, other, mine, link })
            Assert.True(Directory.Exists(kept), kept);
        // Shows that the contents behind the link survived, which the link's own presence would
        // not prove.
        Assert.True(File.Exists(Path.Combine(target, "data", "StoryData.txt")));
        // A parent that does not exist counts as nothing to remove and does not throw.
        Assert.Equal(0, TemporaryRunFolders.RemoveStale(Path.Combine(m_Parent, "missing")));
    }

    [Fact]
    public void A_new_path_names_this_process()
    {
        var path = TemporaryRunFolders.NewPath(TemporaryRunFolders.PLAY_PREFIX, m_Parent);
        Assert.Equal(m_Parent, Path.GetDirectoryName(path));
        Assert.Equal(Environment.ProcessId, TemporaryRunFolders.OwnerProcess(Path.GetFileName(path)));
        // NewPath only composes the name; creating the folder is left to the caller.
        Assert.False(Directory.Exists(path));
    }
}
