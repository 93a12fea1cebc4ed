using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Halcyra.Engine.Sdl;

/// <summary>Plays the engine's mixer through SDL's default playback device: SDL's audio thread asks for
/// more sound and the callback pulls exactly that much from <see cref="AudioMixer.Mix"/>. Without a device
/// the host pulls each frame's worth itself, so anything clocked by the sound (films) still advances.</summary>
public sealed unsafe class SdlAudioOutput : IDisposable
{
    private readonly AudioMixer m_Mixer;
    private SDL_AudioStream* m_Stream;
    private GCHandle m_Self;
    private float[] m_Buffer = new float[4096];
    private double m_SilentDebt;
    private bool m_SubsystemStarted;

    private SdlAudioOutput(AudioMixer mixer) => m_Mixer = mixer;

    /// <summary>True while a real (or dummy-driver) device consumes the mix.</summary>
    public bool IsOpen => m_Stream != null;

    /// <summary>The audio driver in use, null without a device.</summary>
    public string? Driver => IsOpen ? SDL_GetCurrentAudioDriver() : null;

    /// <summary>Opens the default device; says so in one warning and returns a silent output when there is none.</summary>
    public static SdlAudioOutput Open(AudioMixer mixer, bool enabled = true)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        var output = new SdlAudioOutput(mixer);
        if (enabled) output.TryOpen();
        return output;
    }

    // Without a sound device SDL's backends (PipeWire, PulseAudio, ALSA) each print their failure straight to
    // standard error; those lines are kept out of the console (the log keeps them) and one line says what happened.
    private void TryOpen()
    {
        string? problem;
        string noise;
        using (var capture = NativeErrorCapture.Start())
        {
            problem = OpenDevice();
            noise = capture.Stop();
        }
        if (noise.Length > 0) Debug.Log("The sound libraries reported while starting: " + noise.Trim().ReplaceLineEndings(" | "));
        if (problem is not null) Debug.LogWarning(problem + "; playing without sound");
    }

    private string? OpenDevice()
    {
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO)) return "No sound device (" + SDL_GetError() + ")";
        m_SubsystemStarted = true;
        // SDL opens a stand-in that swallows the sound when the default device does not exist; silence is then the
        // honest state, and the host's silent mixing keeps the films' clock.
        if (!HasPlaybackDevice())
        {
            var driver = SDL_GetCurrentAudioDriver() ?? "none";
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            m_SubsystemStarted = false;
            return $"No sound device found (audio driver {driver})";
        }
        m_Self = GCHandle.Alloc(this);
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = AudioMixer.CHANNELS, freq = AudioMixer.SAMPLE_RATE };
        m_Stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &Feed, GCHandle.ToIntPtr(m_Self));
        if (m_Stream == null)
        {
            var error = SDL_GetError();
            m_Self.Free();
            return "The sound device could not be opened (" + error + ")";
        }
        if (SDL_ResumeAudioStreamDevice(m_Stream)) return null;
        var failure = "The sound device could not start (" + SDL_GetError() + ")";
        SDL_DestroyAudioStream(m_Stream);
        m_Stream = null;
        m_Self.Free();
        return failure;
    }

    private static bool HasPlaybackDevice()
    {
        int count;
        var devices = SDL_GetAudioPlaybackDevices(&count);
        if (devices != null) SDL_free(devices);
        return count > 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Feed(IntPtr userdata, SDL_AudioStream* stream, int additional, int total)
    {
        try
        {
            if (additional <= 0 || GCHandle.FromIntPtr(userdata).Target is not SdlAudioOutput self) return;
            self.Fill(stream, additional);
        }
        catch (Exception e)
        {
            // An exception must not unwind into SDL's audio thread.
            Console.Error.WriteLine("Audio callback failed: " + e);
        }
    }

    private void Fill(SDL_AudioStream* stream, int bytes)
    {
        var frameBytes = sizeof(float) * AudioMixer.CHANNELS;
        var samples = (bytes + frameBytes - 1) / frameBytes * AudioMixer.CHANNELS;
        if (m_Buffer.Length < samples) m_Buffer = new float[samples];
        var span = m_Buffer.AsSpan(0, samples);
        m_Mixer.Mix(span);
        fixed (float* p = span) SDL_PutAudioStreamData(stream, (IntPtr)p, samples * sizeof(float));
    }

    /// <summary>Without a device: pulls the given time's worth of sound and drops it.</summary>
    public void MixSilently(double seconds)
    {
        if (IsOpen) return;
        m_SilentDebt += seconds * AudioMixer.SAMPLE_RATE;
        var frames = (int)m_SilentDebt;
        m_SilentDebt -= frames;
        var n = frames * AudioMixer.CHANNELS;
        if (m_Buffer.Length < n) m_Buffer = new float[n];
        m_Mixer.Mix(m_Buffer.AsSpan(0, n));
    }

    public void Dispose()
    {
        if (m_Stream != null)
        {
            // Destroying the stream stops the callback before the handle it uses is freed.
            SDL_DestroyAudioStream(m_Stream);
            m_Stream = null;
            m_Self.Free();
        }
        if (m_SubsystemStarted) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        m_SubsystemStarted = false;
    }
}
