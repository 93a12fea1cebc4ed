/*
 * Forwards log calls to the current engine's log and falls back to standard error when no engine
 * exists, so logging works before start-up and after disposal. The fallback prints just the
 * message or exception; severity and context are dropped.
 */
namespace Halcyra.Engine;

/// <summary>Static access to the running engine's log.</summary>
public static class Debug
{
    public static void Log(object? message, object? context = null) => Write(LogType.Log, message, context);
    public static void LogWarning(object? message, object? context = null) => Write(LogType.Warning, message, context);
    public static void LogError(object? message, object? context = null) => Write(LogType.Error, message, context);

    /// <summary>
    /// The message is written as given: despite the name, no placeholders are filled in.
    /// </summary>
    public static void LogFormat(LogType type, object? context, string message) => Write(type, message, context);

    public static void LogException(Exception exception, object? context = null)
    {
        var engine = GameEngine.CurrentOrNull;
        if (engine is null) Console.Error.WriteLine(exception);
        else engine.Log.LogException(exception, context);
    }

    private static void Write(LogType type, object? message, object? context)
    {
        var engine = GameEngine.CurrentOrNull;
        if (engine is null) Console.Error.WriteLine(message);
        else engine.Log.Log(type, message, context);
    }
}
