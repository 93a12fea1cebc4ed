using System.Globalization;

namespace Halcyra.Engine;

/// <summary>The engine log: every line goes to listeners, the console (optional) and a log file (optional).</summary>
public sealed class EngineLog : IDisposable
{
    private readonly object m_Lock = new();
    private readonly List<LogEntry> m_Entries = new();
    private StreamWriter? m_File;
    private readonly Func<long> m_Frame;

    internal EngineLog(Func<long> frame) => m_Frame = frame;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogEntry>? MessageLogged;

    /// <summary>Write lines to standard error as well.</summary>
    public bool WriteToConsole { get; set; }

    /// <summary>Keep every line in memory (tests read them back through <see cref="Entries"/>).</summary>
    public bool KeepEntries { get; set; } = true;

    /// <summary>Lowest severity written to the console and the file (Log writes everything).</summary>
    public LogType ConsoleLevel { get; set; } = LogType.Log;

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (m_Lock) { return m_Entries.ToArray(); } }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public void Clear()
    {
        lock (m_Lock) { m_Entries.Clear(); }
    }

    /// <summary>Also write every line to this file, started afresh (created, with its folder, if missing). The log of
    /// the previous run is kept beside it (Player.log becomes Player-prev.log), so a run that crashed or was killed can
    /// still be read after the next start.</summary>
    public void OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        lock (m_Lock)
        {
            m_File?.Dispose();
            KeepPrevious(path);
            m_File = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    /// <summary>Where <see cref="OpenFile"/> keeps the previous run's log of <paramref name="path"/>.</summary>
    public static string PreviousFilePath(string path)
        => Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-prev" + Path.GetExtension(path));

    // A log that cannot be moved aside is still replaced: losing the old lines must not cost the new ones.
    private static void KeepPrevious(string path)
    {
        try
        {
            if (File.Exists(path)) File.Move(path, PreviousFilePath(path), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("The previous log could not be kept: " + e.Message);
        }
    }

    public void Log(LogType type, object? message, object? context = null)
        => Write(new LogEntry(type, message?.ToString() ?? "Null", context, null, m_Frame()));

    public void LogException(Exception exception, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(new LogEntry(LogType.Exception, exception.GetType().Name + ": " + exception.Message, context, exception, m_Frame()));
    }

    /// <summary>Writes a line logged earlier to the console and the file as they are set now (a program that sets them
    /// up after its host has started shows the host's start-up lines this way), without keeping or raising it again.</summary>
    public void Echo(LogEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        lock (m_Lock)
        {
            if (Severity(entry.Type) > Severity(ConsoleLevel)) return;
            var line = Format(entry);
            if (WriteToConsole) Console.Error.WriteLine(line);
            m_File?.WriteLine(line);
        }
    }

    private void Write(LogEntry entry)
    {
        lock (m_Lock)
        {
            if (KeepEntries) m_Entries.Add(entry);
            if (Severity(entry.Type) <= Severity(ConsoleLevel))
            {
                var line = Format(entry);
                if (WriteToConsole) Console.Error.WriteLine(line);
                m_File?.WriteLine(line);
            }
        }
        MessageLogged?.Invoke(entry);
    }

    // Lower is more severe; exceptions count as errors.
    private static int Severity(LogType t) => t switch
    {
        LogType.Error or LogType.Exception or LogType.Assert => 0,
        LogType.Warning => 1,
        _ => 2,
    };

    public static string Format(LogEntry e)
    {
        var level = e.Type switch
        {
            LogType.Error => "error",
            LogType.Assert => "assert",
            LogType.Warning => "warning",
            LogType.Exception => "exception",
            _ => "info",
        };
        var text = string.Create(CultureInfo.InvariantCulture, $"{e.Frame,6} {level,-9} {e.Message}");
        return e.Exception is null ? text : text + Environment.NewLine + e.Exception;
    }

    public void Dispose()
    {
        lock (m_Lock)
        {
            m_File?.Dispose();
            m_File = null;
        }
    }
}
