/*
 * Covers tasks written as iterators that a component hosts: when they run, what they can wait for
 * and how they end. StartTask runs the body up to its first yield, and stepping the host resumes
 * it from there. The handle it returns reports the end, whether the task finished, was stopped or
 * threw. The tests record frame numbers, log lines or ticks inside the iterators and compare them
 * after a known number of steps.
 */
using System.Collections;
using Halcyra.Engine;
using Xunit;

namespace Halcyra.Engine.Tests.Kernel;

public sealed class TaskTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// Hands the host to the caller, who has to dispose it; the tests do so with a using on the
    /// returned value.
    /// </summary>
    private static (HeadlessHost, Host) Make()
    {
        var h = new HeadlessHost();
        return (h, new SceneObject("Host").AddComponent<Host>());
    }

    [Fact]
    public void Task_runs_to_its_first_yield_at_once_and_resumes_once_per_frame()
    {
        var (h, c) = Make();
        using var _ = h;
        var steps = new List<long>();
        IEnumerator Run()
        {
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
        }
        var t = c.StartTask(Run());
        Assert.Equal(new long[] { 0 }, steps);
        // Two steps are enough to finish; the third shows that an ended task isn't resumed.
        h.StepFrames(3);
        Assert.Equal(new long[] { 0, 1, 2 }, steps);
        Assert.True(t.IsDone);
    }

    [Fact]
    public void Game_time_wait_stands_still_at_time_scale_zero_but_unscaled_wait_does_not()
    {
        var (h, c) = Make();
        using var _ = h;
        var scaledDone = false;
        var unscaledDone = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.5); scaledDone = true; }
        IEnumerator Unscaled() { yield return new WaitForUnscaledSeconds(0.5); unscaledDone = true; }
        c.StartTask(Scaled());
        c.StartTask(Unscaled());
        Time.TimeScale = 0;
        h.StepSeconds(1);
        Assert.True(unscaledDone);
        Assert.False(scaledDone);
        Time.TimeScale = 1;
        // None of the stopped second counted, so the whole 0.5 s still has to pass; the extra 0.05
        // s gives the task a few frames of margin.
        h.StepSeconds(0.55);
        Assert.True(scaledDone);
    }

    [Fact]
    public void Nested_tasks_conditions_and_handles_compose()
    {
        var (h, c) = Make();
        using var _ = h;
        var flag = false;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner end"); }
        IEnumerator Waiter() { yield return new WaitUntil(() => flag); log.Add("flag"); }
        IEnumerator Outer()
        {
            // Yielding an iterator runs it as part of this task, while yielding a handle waits for
            // a task that runs by itself.
            yield return Inner();
            var other = c.StartTask(Waiter());
            yield return other;
            log.Add("outer end");
        }
        c.StartTask(Outer());
        h.StepFrames(3);
        // "flag" is missing although three frames went by, so Outer is held by the waiter's handle
        // until the condition is true.
        Assert.Equal(new[] { "inner", "inner end" }, log);
        flag = true;
        h.StepFrames(2);
        Assert.Equal(new[] { "inner", "inner end", "flag", "outer end" }, log);
    }

    [Fact]
    public void Tasks_stop_with_their_host_and_cannot_start_on_an_inactive_one()
    {
        var (h, c) = Make();
        using var _ = h;
        var ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var t = c.StartTask(Forever());
        h.StepFrames(2);
        c.SceneObject.SetActive(false);
        h.StepFrames(2);
        Assert.True(t.IsDone && t.WasStopped);
        // One tick comes from StartTask and two from the steps before the host was hidden; the two
        // later steps add none.
        Assert.Equal(3, ticks);

        // Even a refused start returns a handle, one that is already done, so a caller that waits
        // on it isn't left hanging.
        var refused = c.StartTask(Forever());
        Assert.True(refused.IsDone);
        Assert.Contains(h.Engine.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("inactive", StringComparison.Ordinal));
    }

    [Fact]
    public void A_throwing_task_is_logged_and_ended()
    {
        var (h, c) = Make();
        using var _ = h;
        // Yields first so that the exception is thrown during a step, not inside StartTask.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("task failed"); }
        var t = c.StartTask(Bad());
        h.StepFrames(2);
        Assert.True(t.IsDone);
        Assert.Contains(h.Engine.Log.Entries, e => e.Exception?.Message == "task failed");
    }
}
