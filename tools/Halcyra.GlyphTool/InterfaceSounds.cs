/*
 * Renders a fixed table of notes into one WAV file per sound. Write takes each table row, lets
 * AddNote append its notes one after another to a single sample list, and hands the list to
 * WriteWav. The list holds interleaved left and right samples, and the header sizes in WriteWav
 * depend on that layout.
 */
namespace Halcyra.GlyphTool;

/// <summary>Synthesises the short interface sounds as 48 kHz stereo 16-bit WAV files.</summary>
internal static class InterfaceSounds
{
    private const int RATE = 48000;

    // (name, notes as (start Hz, end Hz, seconds), volume)
    private static readonly (string Name, (double From, double To, double Seconds)[] Notes, double Volume)[] s_Sounds =
    [
        ("Select", [(1760, 1760, 0.035)], 0.18),
        ("Submit", [(880, 880, 0.05), (1320, 1320, 0.07)], 0.22),
        ("Cancel", [(660, 660, 0.05), (440, 440, 0.08)], 0.22),
        ("Activate", [(420, 840, 0.12)], 0.14),
        ("Deactivate", [(840, 420, 0.12)], 0.12),
        ("Restore", [(990, 990, 0.04), (880, 880, 0.04), (1320, 1320, 0.07)], 0.2),
        ("Toggle", [(1245, 1245, 0.03)], 0.2),
        ("Slider", [(2400, 2400, 0.015)], 0.14),
    ];

    public static int Write(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, notes, volume) in s_Sounds)
        {
            var samples = new List<short>();
            foreach (var (from, to, seconds) in notes) AddNote(samples, from, to, seconds, volume);
            WriteWav(Path.Combine(folder, name + ".wav"), samples);
        }
        return s_Sounds.Length;
    }

    // A sine with a short attack and an exponential decay, so notes click neither in nor out.
    private static void AddNote(List<short> samples, double from, double to, double seconds, double volume)
    {
        // A note of 0.05 s gives 2400 frames, or 4800 list entries.
        var n = (int)(seconds * RATE);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / n;
            var f = from + (to - from) * t;
            // Phase is summed step by step because the frequency may glide; computing it from f
            // and the elapsed time alone would bend a 420 to 840 Hz sweep wrongly.
            phase += 2 * Math.PI * f / RATE;
            // Both linear ramps last 192 frames; between them the level decays towards e^-4, about
            // 0.018.
            var envelope = Math.Min(1, i / (0.004 * RATE)) * Math.Exp(-4 * t) * Math.Min(1, (n - i) / (0.004 * RATE));
            var v = (short)(Math.Sin(phase) * envelope * volume * short.MaxValue);
            samples.Add(v);
            samples.Add(v);
        }
    }

    private static void WriteWav(string path, List<short> samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        var dataBytes = samples.Count * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header: 4 for "WAVE", 24 for the format chunk
        // and 8 for the data header make 36.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)2);
        w.Write(RATE);
        w.Write(RATE * 4);
        w.Write((short)4);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples) w.Write(s);
    }
}
