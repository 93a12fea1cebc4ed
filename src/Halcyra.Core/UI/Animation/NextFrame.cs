using System.Collections;
using Halcyra.Engine;

namespace Halcyra.UI;

/// <summary>Waits until the next frame has begun, also for a task started during this frame's updates (whose
/// first plain yield would resume within this frame's task pass).</summary>
internal static class NextFrame
{
    public static IEnumerator Wait()
    {
        var frame = Time.FrameCount;
        while (Time.FrameCount == frame) yield return null;
    }
}
