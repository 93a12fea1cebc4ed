using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Threading.Channels;

namespace Halcyra.Engine.Services.Analytics;

/// <summary>The analytics client of this machine: events become JSON lines in one file per (UTC) day under its
/// folder, written in order by one worker so the game's frame never waits for the disk. Nothing is written unless
/// analytics consent is granted; a deletion request removes every file, after the writes queued before it.</summary>
public sealed class LocalAnalyticsClient : IAnalyticsClient
{
    public const string FOLDER_NAME = "Analytics";
    public const string FILE_PREFIX = "events-";
    public const string FILE_SUFFIX = ".jsonl";

    private static readonly JsonWriterOptions s_Writer = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Channel<Command> m_Commands = Channel.CreateUnbounded<Command>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ConcurrentQueue<string> m_Problems = new();
    private readonly Func<DateTimeOffset> m_Clock;
    private readonly string m_Session = Guid.NewGuid().ToString("N");
    private readonly object m_Lock = new();
    private ConsentState m_Consent;
    private Task? m_Worker;
    private long m_Sequence;
    private bool m_Disposed;

    /// <param name="folder">Where the day files go (created at initialisation).</param>
    /// <param name="clock">The time stamped on events and naming the day file; the wall clock when left out.</param>
    public LocalAnalyticsClient(string folder, Func<DateTimeOffset>? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        m_Clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    /// <summary>The client for a user data folder: its "Analytics" sub-folder.</summary>
    public static LocalAnalyticsClient ForDataFolder(string persistentDataPath) => new(Path.Combine(persistentDataPath, FOLDER_NAME));

    public string Folder { get; }

    public bool IsInitialized => m_Worker is not null;

    /// <summary>The file events stamped at <paramref name="time"/> go to.</summary>
    public string FileFor(DateTimeOffset time)
        => Path.Combine(Folder, FILE_PREFIX + time.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + FILE_SUFFIX);

    public Task InitializeAsync()
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        return Task.Run(() =>
        {
            // Creating the folder up front is what tells whether the service can work at all.
            Directory.CreateDirectory(Folder);
            lock (m_Lock) m_Worker ??= Task.Run(WriteLoop);
        });
    }

    public ConsentState GetConsentState()
    {
        lock (m_Lock) return m_Consent;
    }

    public void SetConsentState(ConsentState state)
    {
        lock (m_Lock) m_Consent = state;
    }

    public void RecordEvent(ICustomEvent customEvent)
    {
        ArgumentNullException.ThrowIfNull(customEvent);
        if (!IsInitialized) throw new InvalidOperationException("The analytics services are not initialised");
        if (GetConsentState().AnalyticsIntent != ConsentStatus.Granted) return;
        var time = m_Clock();
        var line = Format(customEvent, time, Interlocked.Increment(ref m_Sequence));
        m_Commands.Writer.TryWrite(new Command(FileFor(time), line));
    }

    public void RequestDataDeletion()
    {
        if (IsInitialized) m_Commands.Writer.TryWrite(Command.DeleteAll);
        else DeleteAll();
    }

    /// <summary>Ends when everything asked before the call has reached the disk.</summary>
    public Task FlushAsync()
    {
        if (!IsInitialized || m_Disposed) return Task.CompletedTask;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!m_Commands.Writer.TryWrite(new Command(done))) done.TrySetResult();
        return done.Task;
    }

    public IReadOnlyList<string> TakeProblems()
    {
        // Asked every frame: nothing to report allocates nothing.
        if (m_Problems.IsEmpty) return [];
        var list = new List<string>();
        while (m_Problems.TryDequeue(out var problem)) list.Add(problem);
        return list;
    }

    /// <summary>Writes what is queued (waiting at most two seconds), then stops the worker.</summary>
    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        m_Commands.Writer.TryComplete();
        // At the end of a run the queued events are worth a bounded wait of the main thread.
#pragma warning disable RS0030
        m_Worker?.Wait(TimeSpan.FromSeconds(2));
#pragma warning restore RS0030
    }

    private string Format(ICustomEvent e, DateTimeOffset time, long sequence)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, s_Writer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("session", m_Session);
            json.WriteNumber("sequence", sequence);
            json.WriteString("name", e.Name);
            json.WriteStartObject("parameters");
            foreach (var (key, value) in e.Parameters)
            {
                switch (value)
                {
                    case string text: json.WriteString(key, text); break;
                    case bool b: json.WriteBoolean(key, b); break;
                    case long n: json.WriteNumber(key, n); break;
                    case double d: json.WriteNumber(key, d); break;
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private async Task WriteLoop()
    {
        await foreach (var command in m_Commands.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            if (command.Flushed is { } flushed)
            {
                flushed.TrySetResult();
                continue;
            }
            if (command.Line is null)
            {
                DeleteAll();
                continue;
            }
            try
            {
                Directory.CreateDirectory(Folder);
                await File.AppendAllTextAsync(command.Path!, command.Line + "\n").ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                m_Problems.Enqueue("An analytics event could not be written: " + e.Message);
            }
        }
    }

    private void DeleteAll()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var file in Directory.EnumerateFiles(Folder, FILE_PREFIX + "*" + FILE_SUFFIX)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_Problems.Enqueue("Collected analytics data could not be deleted: " + e.Message);
        }
    }

    private sealed class Command
    {
        public static readonly Command DeleteAll = new();

        private Command() { }

        public Command(string path, string line)
        {
            Path = path;
            Line = line;
        }

        public Command(TaskCompletionSource flushed) => Flushed = flushed;

        public string? Path { get; }
        public string? Line { get; }
        public TaskCompletionSource? Flushed { get; }
    }
}
