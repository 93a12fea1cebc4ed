/*
 * Converts interleaved samples to stereo at the mixer's rate, blending the two nearest input
 * frames for each output frame.
 */
namespace Halcyra.Engine;

/// <summary>Channel and rate conversion into the mixer's format (linear interpolation).</summary>
public static class AudioConvert
{
    public static (float[] Samples, int Channels) ToMixerFormat(float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        // Audio already in the mixer's format comes back as the same array, not a copy.
        if (channels == AudioMixer.CHANNELS && sampleRate == AudioMixer.SAMPLE_RATE) return (samples, channels);
        var frames = samples.Length / channels;
        // Widened to long because frames * 48000 leaves the int range above 44739 frames.
        var outFrames = sampleRate == AudioMixer.SAMPLE_RATE ? frames : (int)((long)frames * AudioMixer.SAMPLE_RATE / sampleRate);
        var output = new float[outFrames * 2];
        var step = (double)sampleRate / AudioMixer.SAMPLE_RATE;
        for (var i = 0; i < outFrames; i++)
        {
            var pos = i * step;
            var i0 = Math.Min((int)pos, frames - 1);
            // At the last frame both neighbours are the same, so its value is held instead of
            // reading past the end.
            var i1 = Math.Min(i0 + 1, frames - 1);
            var t = (float)(pos - i0);
            output[2 * i] = Lerp(Sample(samples, channels, i0, 0), Sample(samples, channels, i1, 0), t);
            output[2 * i + 1] = Lerp(Sample(samples, channels, i0, 1), Sample(samples, channels, i1, 1), t);
        }
        return (output, 2);
    }

    /// <summary>
    /// Mono feeds both sides; channels past the second are never asked for.
    /// </summary>
    private static float Sample(float[] s, int channels, int frame, int ch) => s[frame * channels + Math.Min(ch, channels - 1)];
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
