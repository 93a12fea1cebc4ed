/*
 * Puts the calling object's class name in front of a log line. The public methods choose only a
 * level, a text and a context; Write turns the object into a tag and passes it to
 * StaticLogger.LogInternal, while WriteException hands the exception to the engine's log untagged.
 * The methods come in two parallel sets, and the compiler picks by the declared type of the
 * receiver: an engine object held in a variable of type object gets the plain set, so a missing
 * context stays null there.
 */
using System.Runtime.CompilerServices;
using Halcyra.Engine;

namespace Halcyra.Logging;

/// <summary>Log lines tagged with the calling object's run-time class name. On an engine object a missing
/// context becomes the object itself.</summary>
public static class ExtensionLogger
{
    public static void Log(this EngineObject obj, object? message, EngineObject? context = null)
        => Write(LogType.Log, obj, message, context ?? obj);

    public static void LogWarning(this EngineObject obj, object? message, EngineObject? context = null)
        => Write(LogType.Warning, obj, message, context ?? obj);

    public static void LogError(this EngineObject obj, object? message, EngineObject? context = null)
        => Write(LogType.Error, obj, message, context ?? obj);

    public static void LogErrorAsException(this EngineObject obj, object? message, EngineObject? context = null)
        => Write(LogType.Exception, obj, message, context ?? obj);

    /// <summary>
    /// A lone engine object argument binds to this overload as the context, because EngineObject is
    /// more specific than object; a lone string goes to the overload with a message.
    /// </summary>
    public static void LogMethod(this EngineObject obj, EngineObject? context = null, [CallerMemberName] string callerMember = "")
        => Write(LogType.Log, obj, callerMember, context ?? obj);

    public static void LogMethod(this EngineObject obj, object? message, EngineObject? context = null, [CallerMemberName] string callerMember = "")
        => Write(LogType.Log, obj, $"{callerMember} - {message}", context ?? obj);

    public static void LogException(this EngineObject obj, Exception exception, EngineObject? context = null)
        => WriteException(exception, context ?? obj);

    public static void Log(this object obj, object? message, EngineObject? context = null)
        => Write(LogType.Log, obj, message, context);

    public static void LogWarning(this object obj, object? message, EngineObject? context = null)
        => Write(LogType.Warning, obj, message, context);

    public static void LogError(this object obj, object? message, EngineObject? context = null)
        => Write(LogType.Error, obj, message, context);

    public static void LogErrorAsException(this object obj, object? message, EngineObject? context = null)
        => Write(LogType.Exception, obj, message, context);

    public static void LogMethod(this object obj, EngineObject? context = null, [CallerMemberName] string callerMember = "")
        => Write(LogType.Log, obj, callerMember, context);

    public static void LogMethod(this object obj, object? message, EngineObject? context = null, [CallerMemberName] string callerMember = "")
        => Write(LogType.Log, obj, $"{callerMember} - {message}", context);

    public static void LogException(this object obj, Exception exception, EngineObject? context = null)
        => WriteException(exception, context);

    private static void Write(LogType type, object obj, object? message, EngineObject? context)
    {
        // Extension methods can be called on null, so this check comes before GetType.
        ArgumentNullException.ThrowIfNull(obj);
        StaticLogger.LogInternal(type, ShortName(obj.GetType()), message, context);
    }

    private static string ShortName(Type t)
    {
        // The run-time name of a generic class ends in a backtick and its number of type
        // parameters, so a class Cache<T> gives "Cache`1", which is cut at index 5 to "Cache".
        var name = t.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        return tick < 0 ? name : name[..tick];
    }

    private static void WriteException(Exception exception, EngineObject? context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        // Without a running engine the exception goes to standard error and the context is
        // dropped.
        var engine = GameEngine.CurrentOrNull;
        if (engine is null) Console.Error.WriteLine(exception);
        else engine.Log.LogException(exception, context);
    }
}
