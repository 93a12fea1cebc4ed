/*
 * Keeps the list of running tasks, each a stack of enumerators with the innermost on top. Start,
 * RunFrame and RunEndOfFrame all go through Advance, which runs a task until it must wait, ends or
 * throws. The wait is stored on the handle, and WaitingForEndOfFrame decides which of the two
 * passes resumes it. A task body can stop other tasks, so both passes check IsDone before touching
 * a handle.
 */
using System.Collections;

namespace Halcyra.Engine;

/// <summary>Advances resumable tasks once per frame. A task yields null for the next frame, an
/// <see cref="IYieldInstruction"/> to wait, an <see cref="IEnumerator"/> to run a nested task inline,
/// or a <see cref="TaskHandle"/> to wait for another task.</summary>
public sealed class TaskRunner
{
    private readonly GameEngine m_Engine;
    private readonly List<TaskHandle> m_Tasks = new();

    internal TaskRunner(GameEngine engine) => m_Engine = engine;

    public int Count => m_Tasks.Count;

    /// <summary>
    /// Runs the routine up to its first wait before returning, so the handle may already be done.
    /// </summary>
    internal TaskHandle Start(Component host, IEnumerator routine)
    {
        var handle = new TaskHandle(host, routine);
        m_Tasks.Add(handle);
        Advance(handle);
        return handle;
    }

    internal void Stop(TaskHandle handle)
    {
        if (handle.IsDone) return;
        handle.IsDone = true;
        handle.WasStopped = true;
        handle.Stack.Clear();
        m_Tasks.Remove(handle);
    }

    internal void StopAll(Component host)
    {
        // Goes backwards because Stop removes the entry at i, which shifts only the later ones.
        for (var i = m_Tasks.Count - 1; i >= 0; i--)
            if (m_Tasks[i].Host == host) Stop(m_Tasks[i]);
    }

    /// <summary>Resumes every task whose wait is over. End-of-frame waits resume in <see cref="RunEndOfFrame"/>.</summary>
    internal void RunFrame()
    {
        using var tasks = new Snapshot<TaskHandle>(m_Tasks);
        for (var i = 0; i < tasks.Count; i++)
        {
            var task = tasks[i];
            if (task.IsDone || task.WaitingForEndOfFrame) continue;
            // An inactive or disabled host ends its task for good rather than pausing it; a null
            // host passes.
            if (task.Host is { IsActiveAndEnabled: false })
            {
                Stop(task);
                continue;
            }
            if (task.Waiting is not null)
            {
                if (Keep(task)) continue;
                task.Waiting = null;
            }
            Advance(task);
        }
    }

    internal void RunEndOfFrame()
    {
        using var tasks = new Snapshot<TaskHandle>(m_Tasks);
        for (var i = 0; i < tasks.Count; i++)
        {
            var task = tasks[i];
            if (task.IsDone || !task.WaitingForEndOfFrame) continue;
            task.WaitingForEndOfFrame = false;
            task.Waiting = null;
            Advance(task);
        }
    }

    private bool Keep(TaskHandle task)
    {
        try
        {
            return task.Waiting!.KeepWaiting(m_Engine);
        }
        catch (Exception e)
        {
            m_Engine.Log.LogException(e, task.Host);
            Stop(task);
            // The task is already stopped, and true makes RunFrame skip it instead of advancing
            // it.
            return true;
        }
    }

    private void Advance(TaskHandle task)
    {
        while (!task.IsDone && task.Stack.Count > 0)
        {
            var top = task.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                m_Engine.Log.LogException(e, task.Host);
                Stop(task);
                return;
            }
            // Stop has emptied the stack, so the Pop below would throw.
            if (task.IsDone) return; // stopped from inside its own body
            if (!moved)
            {
                // The parent routine goes on in the same frame, without waiting for the next one.
                task.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    task.Stack.Push(nested);
                    continue;
                // Needs its own case: its KeepWaiting returns false, so the general case below
                // would not wait at all.
                case WaitForEndOfFrame:
                    task.WaitingForEndOfFrame = true;
                    return;
                case IYieldInstruction wait:
                    wait.Begin(m_Engine);
                    if (!wait.KeepWaiting(m_Engine)) continue; // already satisfied: go on this frame
                    task.Waiting = wait;
                    return;
                default:
                    return; // any other value waits one frame
            }
        }
        // Still not done here means the stack ran out by itself, so WasStopped stays false.
        if (!task.IsDone)
        {
            task.IsDone = true;
            m_Tasks.Remove(task);
        }
    }
}
