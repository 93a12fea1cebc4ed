namespace Halcyra.Engine;

/// <summary>One line written to the engine log.</summary>
public sealed record LogEntry(LogType Type, string Message, object? Context, Exception? Exception, long Frame);
