using System.Runtime.CompilerServices;
using Halcyra.Engine;

namespace Halcyra.Logging;

/// <summary>Log lines tagged with the calling source file's name, for code without an object at hand.</summary>
public static class StaticLogger
{
    public static void Log(object? message, EngineObject? context = null, [CallerFilePath] string callerPath = "")
        => LogInternal(LogType.Log, GetFileNameWithoutExtension(callerPath), message, context);

    public static void LogWarning(object? message, EngineObject? context = null, [CallerFilePath] string callerPath = "")
        => LogInternal(LogType.Warning, GetFileNameWithoutExtension(callerPath), message, context);

    public static void LogError(object? message, EngineObject? context = null, [CallerFilePath] string callerPath = "")
        => LogInternal(LogType.Error, GetFileNameWithoutExtension(callerPath), message, context);

    public static void LogMethod(object? message, EngineObject? context = null, [CallerFilePath] string callerPath = "",
        [CallerMemberName] string callerMember = "")
        => LogInternal(LogType.Log, GetFileNameWithoutExtension(callerPath), $"{callerMember} - {message}", context);

    /// <summary>The single write path: "[tag] message" at the given level, context passed on unchanged.</summary>
    public static void LogInternal(LogType logType, string typeName, object? message, object? context)
    {
        var text = $"[{typeName}] {message}";
        var engine = GameEngine.CurrentOrNull;
        if (engine is null) Console.Error.WriteLine(text);
        else engine.Log.Log(logType, text, context);
    }

    /// <summary>The text after the last "/" or "\" with its last extension cut; a path with neither separator
    /// is returned whole.</summary>
    public static string GetFileNameWithoutExtension(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var slash = path.LastIndexOfAny(['/', '\\']);
        if (slash < 0) return path;
        var name = path[(slash + 1)..];
        var dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[..dot];
    }
}
