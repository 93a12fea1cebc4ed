namespace Halcyra.Engine;

/// <summary>Severity of an engine log line; the numbers are the engine log's own.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
