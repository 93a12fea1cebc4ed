using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>The game scene's background atmosphere: a soft, slowly breathing sea-wind noise that loops seamlessly.</summary>
internal static class AtmosphereSound
{
    public const double SECONDS = 8;

    public static AudioClip Create()
    {
        var frames = (int)(SECONDS * AudioMixer.SAMPLE_RATE);
        var samples = new float[frames * AudioMixer.CHANNELS];
        var random = new Random(20261223);
        float left = 0, right = 0;
        for (var i = 0; i < frames; i++)
        {
            // Brown noise (integrated white noise with a leak), swelling twice per loop so the seam matches.
            left = left * 0.995f + (float)(random.NextDouble() * 2 - 1) * 0.02f;
            right = right * 0.995f + (float)(random.NextDouble() * 2 - 1) * 0.02f;
            var swell = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 2 * i / frames);
            var fade = Math.Min(1f, Math.Min(i, frames - i) / (AudioMixer.SAMPLE_RATE * 0.05f));
            samples[2 * i] = left * swell * fade;
            samples[2 * i + 1] = right * swell * fade;
        }
        return new AudioClip("Atmosphere", samples);
    }
}
