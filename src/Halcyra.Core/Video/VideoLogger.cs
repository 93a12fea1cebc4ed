/*
 * Joins an optional message with the current frame count and hands the text to the static logger;
 * a null or empty message leaves just the frame part.
 */
using System.Runtime.CompilerServices;
using Halcyra.Engine;
using Halcyra.Logging;

namespace Halcyra.Video;

/// <summary>A diagnosis aid: logs a message stamped with the engine's frame counter.</summary>
public static class VideoLogger
{
    public static void LogWithTimestamp(object? obj, string? message, [CallerFilePath] string callerPath = "",
        [CallerMemberName] string callerMember = "")
    {
        var frame = Time.FrameCount;
        var text = string.IsNullOrEmpty(message)
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "frame: {0}", frame)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}, frame: {1}", message, frame);
        // An obj that is not an EngineObject reaches the logger as null.
        StaticLogger.LogMethod(text, obj as EngineObject, callerPath, callerMember);
    }
}
