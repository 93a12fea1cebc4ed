/*
 * Holds a sound as interleaved stereo floats at the mixer's rate, so playback can copy it without
 * converting. Load picks a decoder by the leading bytes and decodes the whole file at once, while
 * Tone computes a sine wave. Both end in the constructor, which passes the samples through
 * AudioConvert, so Channels and SampleRate describe the converted data and not the source.
 */
namespace Halcyra.Engine;

/// <summary>Decoded sound: interleaved float samples at the mixer's rate and channel count.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels = AudioMixer.CHANNELS, int sampleRate = AudioMixer.SAMPLE_RATE)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        (Samples, Channels) = AudioConvert.ToMixerFormat(samples, channels, sampleRate);
        // The samples were resampled above, so the argument's rate no longer applies. Input
        // already in the mixer's format is kept as the caller's own array, and later writes to
        // that array change the clip.
        SampleRate = AudioMixer.SAMPLE_RATE;
    }

    public string Name { get; }

    /// <summary>Interleaved stereo samples at <see cref="AudioMixer.SAMPLE_RATE"/>.</summary>
    public float[] Samples { get; }

    public int Channels { get; }
    public int SampleRate { get; }
    public int Frames => Samples.Length / Channels;
    public double Length => (double)Frames / SampleRate;

    /// <summary>A WAV (PCM 8/16/24/32-bit or float) or Ogg Vorbis file; null with a reason when unreadable.</summary>
    public static AudioClip? Load(string name, byte[] bytes, out string? error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            if (WavReader.IsWav(bytes))
            {
                var (samples, channels, rate) = WavReader.Read(bytes);
                error = null;
                return new AudioClip(name, samples, channels, rate);
            }
            if (bytes.Length >= 4 && bytes[0] == 'O' && bytes[1] == 'g' && bytes[2] == 'g' && bytes[3] == 'S')
            {
                using var reader = new NVorbis.VorbisReader(new MemoryStream(bytes), true);
                var data = new List<float>();
                var buffer = new float[4096 * reader.Channels];
                // ReadSamples may fill only part of the buffer, so just the part it reports is
                // kept, until it returns 0.
                int read;
                while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) data.AddRange(buffer.AsSpan(0, read));
                error = null;
                return new AudioClip(name, data.ToArray(), reader.Channels, reader.SampleRate);
            }
            error = "not a WAV or Ogg Vorbis file";
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or EndOfStreamException or InvalidOperationException or NotSupportedException)
        {
            // The exception types listed in the filter become a null clip with their message;
            // others reach the caller.
            error = e.Message;
            return null;
        }
    }

    /// <summary>A sine tone, for placeholder sounds and tests.</summary>
    public static AudioClip Tone(string name, double frequency, double seconds, float amplitude = 0.25f)
    {
        var frames = (int)(seconds * AudioMixer.SAMPLE_RATE);
        var samples = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            // The gain is 0 at frame 0, 0.5 at frame 240 and 1 from frame 480, then falls to 1/480
            // on the last frame. A tone under 960 frames never reaches full amplitude.
            var fade = Math.Min(1.0, Math.Min(i, frames - i) / 480.0); // 10 ms ramps: no clicks
            var v = (float)(Math.Sin(2 * Math.PI * frequency * i / AudioMixer.SAMPLE_RATE) * amplitude * fade);
            samples[2 * i] = v;
            samples[2 * i + 1] = v;
        }
        return new AudioClip(name, samples);
    }
}
