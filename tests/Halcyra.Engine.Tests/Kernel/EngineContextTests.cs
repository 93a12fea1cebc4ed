/*
 * Checks that the current engine and EngineLocal values belong to the flow of execution that set
 * them, not to the whole process. Making a HeadlessHost makes its engine current in that flow, so
 * the tests make hosts inside tasks and hand back what was seen there. The test's own flow then
 * does the asserting.
 */
using Xunit;

namespace Halcyra.Engine.Tests.Kernel;

public sealed class EngineContextTests
{
    private static readonly EngineLocal<string> s_Name = new("unset");

    // Two engines stepped at the same time on their own threads: each sees itself as current and its own values,
    // through the same static names, every frame.
    [Fact]
    public async Task EnginesSideBySideEachSeeTheirOwnCurrentEngineAndValues()
    {
        using var start = new Barrier(2);
        string? Run(string name)
        {
            using var host = new HeadlessHost();
            s_Name.Value = name;
            // Neither side steps until both hosts exist and both values are set, so the two runs
            // of frames overlap.
            start.SignalAndWait();
            for (var i = 0; i < 200; i++)
            {
                host.Step();
                if (GameEngine.Current != host.Engine || s_Name.Value != name) return "frame " + i + " saw another engine";
                Thread.Yield();
            }
            return null;
        }
        var a = Task.Factory.StartNew(() => Run("a"), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Run("b"), TaskCreationOptions.LongRunning);
        Assert.All(await Task.WhenAll(a, b), Assert.Null);
    }

    [Fact]
    public async Task AValueSetBeforeAHostStartsIsTheNextEnginesAndOutlivesItsRestart()
    {
        // The task gives these writes a flow of their own; the last assertion relies on them not
        // reaching the test's flow.
        var seen = await Task.Run(() =>
        {
            s_Name.Value = "before";
            using (var first = new HeadlessHost()) Assert.Equal("before", s_Name.Value);
            Assert.Null(GameEngine.CurrentOrNull);
            using var second = new HeadlessHost();
            return (s_Name.Value, GameEngine.Current == second.Engine);
        });
        Assert.Equal(("before", true), seen);
        // Code that never set it (this test's own flow) still reads the initial value.
        Assert.Equal("unset", s_Name.Value);
    }

    [Fact]
    public async Task AnEngineMadeWhereAnotherRunsReplacesAndDisposesIt()
    {
        var (firstDisposed, current) = await Task.Run(() =>
        {
            var first = new HeadlessHost();
            using var second = new HeadlessHost();
            var result = (first.Engine.IsDisposed, GameEngine.Current == second.Engine);
            // The result was taken before this call, so IsDisposed shows what making the second
            // host did.
            first.Dispose();
            return result;
        });
        Assert.True(firstDisposed);
        Assert.True(current);
    }
}
