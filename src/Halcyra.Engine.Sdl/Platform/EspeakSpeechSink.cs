using System.Diagnostics;

namespace Halcyra.Engine.Sdl;

/// <summary>Speaks through the espeak-ng command: each line is synthesised to a WAV on its standard output and
/// played on the mixer's voice lane, so speech shares the game's sound device, ducks the film and follows the
/// game's own stop. One worker thread takes the lines in order; a stop kills the running synthesis.</summary>
public sealed class EspeakSpeechSink : ISpeechSink, IDisposable
{
    public const string COMMAND = "espeak-ng";

    private readonly VoiceChannel m_Voice;
    private readonly string m_Command;
    private readonly Action<string> m_Warn;
    private readonly Queue<(string Text, string Language, int Generation)> m_Queue = new();
    private readonly object m_Lock = new();
    private readonly Thread m_Worker;
    private Process? m_Running;
    private int m_Generation;
    private bool m_Disposed;

    /// <param name="warn">receives warnings on the speech thread (the host posts them to the main thread's log)</param>
    public EspeakSpeechSink(VoiceChannel voice, Action<string>? warn = null, string command = COMMAND)
    {
        m_Voice = voice ?? throw new ArgumentNullException(nameof(voice));
        m_Command = command;
        m_Warn = warn ?? (_ => { });
        m_Worker = new Thread(Run) { IsBackground = true, Name = "Speech" };
        m_Worker.Start();
    }

    /// <summary>The espeak-ng voice for a game language id ("en", "fr", "de", "ar", "ja", or a regional form).</summary>
    public static string VoiceFor(string language)
    {
        var id = (language ?? "").ToLowerInvariant();
        var dash = id.IndexOfAny(['-', '_']);
        return (dash > 0 ? id[..dash] : id) switch
        {
            "en" => "en-gb",
            "fr" => "fr-fr",
            "de" => "de",
            "ar" => "ar",
            "ja" => "ja",
            "" => "en-gb",
            var other => other,
        };
    }

    /// <summary>The text as handed to the synthesiser in that language: Japanese with its kanji given readings.</summary>
    public static string TextToSpeak(string text, string language, Action<string>? warn = null)
        => VoiceFor(language) == "ja" ? JapaneseReadings.ToKana(text, warn) : text;

    /// <summary>True when the command can be started on this machine.</summary>
    public static bool IsAvailable(string command = COMMAND)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, command))) return true;
        }
        return false;
    }

    public void Speak(string text, string language)
    {
        lock (m_Lock)
        {
            if (m_Disposed) return;
            m_Queue.Enqueue((text, language, m_Generation));
            Monitor.Pulse(m_Lock);
        }
    }

    public void Stop()
    {
        Process? running;
        lock (m_Lock)
        {
            m_Generation++;
            m_Queue.Clear();
            running = m_Running;
        }
        m_Voice.Stop();
        Kill(running);
    }

    private void Run()
    {
        while (true)
        {
            (string Text, string Language, int Generation) line;
            lock (m_Lock)
            {
                while (m_Queue.Count == 0 && !m_Disposed) Monitor.Wait(m_Lock);
                if (m_Disposed) return;
                line = m_Queue.Dequeue();
            }
            var wav = Synthesise(TextToSpeak(line.Text, line.Language, m_Warn), line.Language);
            // A line cut off while it was synthesised is not played.
            if (wav is null || line.Generation != Volatile.Read(ref m_Generation)) continue;
            try
            {
                var (samples, channels, rate) = WavReader.Read(wav);
                m_Voice.Play(channels == 1 ? samples : Mono(samples, channels), rate);
            }
            catch (InvalidDataException e)
            {
                m_Warn("Speech could not be played: " + e.Message);
                continue;
            }
            // The next queued line waits for this one; a stop empties the lane and the wait ends (on the speech
            // worker's thread, never the main one).
#pragma warning disable RS0030
            while (m_Voice.IsPlaying && line.Generation == Volatile.Read(ref m_Generation) && !m_Disposed) Thread.Sleep(15);
#pragma warning restore RS0030
        }
    }

    private byte[]? Synthesise(string text, string language)
    {
        // The text goes to the synthesiser as one argument after "--", never through a shell, and with markup off.
        var start = new ProcessStartInfo(m_Command)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-v", VoiceFor(language), "-s", "175", "--stdout", "--", text }) start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            m_Warn("Speech is not available: " + m_Command + ": " + e.Message);
            return null;
        }
        lock (m_Lock) m_Running = process;
        try
        {
            _ = process.StandardError.ReadToEndAsync();
            using var buffer = new MemoryStream();
            process.StandardOutput.BaseStream.CopyTo(buffer);
            process.WaitForExit();
            return process.ExitCode == 0 ? buffer.ToArray() : null;
        }
        catch (IOException)
        {
            return null;
        }
        finally
        {
            lock (m_Lock) m_Running = null;
            process.Dispose();
        }
    }

    private static float[] Mono(float[] samples, int channels)
    {
        var mono = new float[samples.Length / channels];
        for (var f = 0; f < mono.Length; f++)
        {
            float sum = 0;
            for (var c = 0; c < channels; c++) sum += samples[f * channels + c];
            mono[f] = sum / channels;
        }
        return mono;
    }

    private static void Kill(Process? process)
    {
        if (process is null) return;
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
    }

    public void Dispose()
    {
        lock (m_Lock)
        {
            if (m_Disposed) return;
            m_Disposed = true;
            Monitor.PulseAll(m_Lock);
        }
        Stop();
        m_Worker.Join(TimeSpan.FromSeconds(2));
    }
}
