/*
 * Builds a film's sound in two float buffers, left and right, and saves them as a WAV file. Write
 * sizes the buffers from the planned length, lets Atmosphere fill them with filtered noise, hum,
 * thunder or chord, and adds each voice file on top at its planned start. Films that do not loop
 * are then faded at both ends, and WriteWav limits the sum to 16 bits. CaptionedSounds repeats
 * Atmosphere's choices by place and time, so the two must change together.
 */
using Halcyra.ContentBuilder.Art;
using Halcyra.Engine;

namespace Halcyra.ContentBuilder.Voice;

/// <summary>Mixes a film's sound: the atmosphere of its place and the spoken lines, 48 kHz stereo.</summary>
public static class Soundtrack
{
    public const int Rate = 48000;

    /// <summary>Writes the film's sound as a 16-bit WAV file.</summary>
    public static void Write(string path, FilmTiming timing, string place, string time, IReadOnlyList<string> castOrder)
    {
        // Rounded up so a fraction of a frame is not cut off; 8 s gives 384,000 frames.
        var frames = (int)Math.Ceiling(timing.Length * Rate);
        var left = new float[frames];
        var right = new float[frames];
        Atmosphere(left, right, place, time, timing);
        foreach (var line in timing.Lines)
        {
            var (samples, channels, rate) = WavReader.Read(File.ReadAllBytes(line.VoiceFile));
            var (stereo, _) = AudioConvert.ToMixerFormat(samples, channels, rate);
            var index = castOrder.ToList().IndexOf(line.Speaker);
            // The first of the cast leans left, other cast members lean right, and a speaker
            // outside the list stays centred. At -0.25 the gains are 0.85 × 1.25 = 1.0625 left and
            // 0.6375 right.
            var pan = index < 0 ? 0f : index == 0 ? -0.25f : 0.25f;
            var start = (int)(line.Start * Rate);
            // Samples come in left/right pairs; speech running past the film's end is dropped.
            for (var i = 0; i * 2 + 1 < stereo.Length && start + i < frames; i++)
            {
                left[start + i] += stereo[i * 2] * 0.85f * (1 - pan);
                right[start + i] += stereo[i * 2 + 1] * 0.85f * (1 + pan);
            }
        }
        // A looping film is left unfaded, as the fades would make a dip at each repeat.
        if (!timing.Loop) FadeEnds(left, right);
        WriteWav(path, left, right);
    }

    /// <summary>The sounds of a film's atmosphere that captions describe, as kinds of captions.json: the surf of the
    /// shore places, the storm's thunder, the machines' hum (the same choice <see cref="Atmosphere"/> makes).</summary>
    public static IEnumerable<string> CaptionedSounds(string place, string time)
    {
        // A storm replaces the waves caption, while the hum is decided separately: a station in a
        // storm yields both "storm" and "hum".
        if (time == "storm") yield return "storm";
        else if (place is "sea" or "jetty" or "causeway" or "boathouse") yield return "waves";
        if (place is "terminal" or "station") yield return "hum";
    }

    private static void Atmosphere(float[] l, float[] r, string place, string time, FilmTiming timing)
    {
        var dice = new ArtKit.Dice(ArtKit.Seed(timing.Film));
        float lowL = 0, lowR = 0;
        var (cutoff, gain) = place switch
        {
            "sea" or "jetty" or "causeway" or "boathouse" or "menu" => time == "storm" ? (0.08f, 0.22f) : (0.03f, 0.12f),
            "window" => (0.05f, 0.10f),
            "underwater" => (0.01f, 0.30f),
            "credits" or "splash" => (0.01f, 0.0f),
            _ => (0.01f, 0.05f),
        };
        var hum = place is "terminal" or "station";
        // In a loop the swell takes exactly one film length, so its level at the end meets the
        // level at the start.
        var period = timing.Loop ? timing.Length : 7.0;
        for (var i = 0; i < l.Length; i++)
        {
            var t = i / (double)Rate;
            // A one-pole low-pass: each step moves by the cutoff fraction towards new noise, so a
            // larger cutoff sounds brighter. Each side draws its own noise, left first.
            lowL += cutoff * (dice.Range(-1, 1) - lowL);
            lowR += cutoff * (dice.Range(-1, 1) - lowR);
            var swell = (float)(0.65 + 0.35 * Math.Sin(2 * Math.PI * t / period));
            var a = gain * swell * 3f;
            var v = 0f;
            if (hum) v += (float)(0.02 * Math.Sin(2 * Math.PI * 55 * t) + 0.012 * Math.Sin(2 * Math.PI * 110 * t));
            if (place is "credits" or "splash" or "menu") v += Pad(t, place == "splash" ? 4 : timing.Length, place == "splash");
            // Thunder runs from 0.15 s to 1.9 s of each 6.7 s stretch, decaying to about 6% by its
            // end. It uses the left noise for both sides, which keeps it centred.
            if (time == "storm" && t % 6.7 > 0.15 && t % 6.7 < 1.9) v += lowL * 1.4f * (float)Math.Exp(-((t % 6.7) - 0.15) * 1.6);
            l[i] += lowL * a + v;
            r[i] += lowR * a + v;
        }
    }

    // A soft chord for the title films; the splash adds a bell at 0.4 s.
    private static float Pad(double t, double length, bool bell)
    {
        // Rises over 1.5 s and falls over the last 1.5 s. For the splash, length is 4, so the
        // chord is silent from 4 s on while the bell rings out.
        var env = Math.Min(1, t / 1.5) * Math.Min(1, Math.Max(0, (length - t) / 1.5));
        var v = 0.03 * (Math.Sin(2 * Math.PI * 220 * t) + Math.Sin(2 * Math.PI * 261.63 * t) + Math.Sin(2 * Math.PI * 329.63 * t)) * env;
        if (bell && t > 0.4) v += 0.12 * Math.Exp(-(t - 0.4) * 2.2) * (Math.Sin(2 * Math.PI * 880 * t) + 0.5 * Math.Sin(2 * Math.PI * 1318.5 * t));
        return (float)v;
    }

    private static void FadeEnds(float[] l, float[] r)
    {
        // A third of a second, 16,000 frames, but at most half the film, so the two fades never
        // overlap.
        var n = Math.Min(l.Length / 2, Rate / 3);
        for (var i = 0; i < n; i++)
        {
            var g = i / (float)n;
            l[i] *= g; r[i] *= g;
            l[^(i + 1)] *= g; r[^(i + 1)] *= g;
        }
    }

    private static void WriteWav(string path, float[] l, float[] r)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path));
        var dataBytes = l.Length * 4;
        // The u8 literals write bare bytes, where a string would get a length prefix. The casts to
        // short set the field widths, so dropping one would shift the rest of the header.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(Rate); w.Write(Rate * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        for (var i = 0; i < l.Length; i++)
        {
            // Voices and atmosphere can add up beyond ±1, so the sum is clamped before scaling;
            // full level becomes 32000, within the range of a short.
            w.Write((short)(Math.Clamp(l[i], -1f, 1f) * 32000));
            w.Write((short)(Math.Clamp(r[i], -1f, 1f) * 32000));
        }
    }
}
