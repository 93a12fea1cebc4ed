/*
 * Turns each log entry into one call of the given writer, leaving out category, level and event
 * id. The loggers share that one delegate and hold no lock, so the writer itself must cope with
 * calls from several threads.
 */
using Microsoft.Extensions.Logging;

namespace Halcyra.PlatformServices.Http;

/// <summary>The server's log as plain lines to one writer (standard error for the program, a list for tests).</summary>
internal sealed class LineLoggerProvider(Action<string> write) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new LineLogger(write);

    public void Dispose()
    {
    }

    private sealed class LineLogger(Action<string> write) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            ArgumentNullException.ThrowIfNull(formatter);
            var line = formatter(state, exception);
            // Only the exception's message is kept, not its type or stack trace.
            if (exception is not null) line += ": " + exception.Message;
            write(line);
        }
    }
}
