using System.Collections;
using System.Runtime.CompilerServices;
using Halcyra.Engine;

namespace Halcyra.Core;

/// <summary>Single-slot resumable tasks: a slot holds at most one running task of a kind; restarting stops the
/// old one first, so a task that must not run twice never does.</summary>
public static class TaskHostExtensions
{
    private static readonly ConditionalWeakTable<IEnumerator, TaskHandle> s_Running = new();

    /// <summary>Stops the task in the slot (if any), starts the new one and keeps its handle in the slot.</summary>
    public static void RestartTask(this Component host, ref TaskHandle? slot, IEnumerator task)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (slot is not null) host.StopTask(slot);
        slot = host.StartTask(task);
    }

    /// <summary>The same for a slot that holds the task itself rather than its handle.</summary>
    public static void RestartTask(this Component host, ref IEnumerator? slot, IEnumerator task)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(task);
        if (slot is not null && s_Running.TryGetValue(slot, out var old)) host.StopTask(old);
        slot = task;
        var handle = host.StartTask(task);
        s_Running.AddOrUpdate(task, handle);
    }

    /// <summary>Stops the task in the slot (if any) and empties it.</summary>
    public static void SafeStopTask(this Component host, ref TaskHandle? slot)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (slot is null) return;
        host.StopTask(slot);
        slot = null;
    }

    public static void SafeStopTask(this Component host, ref IEnumerator? slot)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (slot is null) return;
        if (s_Running.TryGetValue(slot, out var handle)) host.StopTask(handle);
        slot = null;
    }
}
