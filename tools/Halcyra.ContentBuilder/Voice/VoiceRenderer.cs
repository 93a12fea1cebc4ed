using System.Security.Cryptography;
using System.Text;
using Halcyra.ContentBuilder.Sources;
using Halcyra.Engine;

namespace Halcyra.ContentBuilder.Voice;

/// <summary>Speaks script lines with espeak-ng into WAV files, cached by voice and text.</summary>
public sealed class VoiceRenderer(string cacheFolder)
{
    private int m_Spoken;

    /// <summary>Lines spoken by this renderer (not found in the cache).</summary>
    public int Spoken => Volatile.Read(ref m_Spoken);

    /// <summary>The WAV file of a line, made when it is missing; returns its path.</summary>
    public async Task<string> RenderAsync(Character who, string text, CancellationToken cancel = default)
    {
        var key = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes($"{who.voice}|{who.speed}|{who.pitch}|{text}")))[..20];
        var path = Path.Combine(cacheFolder, key + ".wav");
        if (File.Exists(path)) return path;
        Directory.CreateDirectory(cacheFolder);
        var temp = path + ".tmp";
        await Tools.RunAsync("espeak-ng", ["-v", who.voice, "-s", who.speed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-p", who.pitch.ToString(System.Globalization.CultureInfo.InvariantCulture), "-w", temp, text], cancel: cancel).ConfigureAwait(false);
        File.Move(temp, path, true);
        Interlocked.Increment(ref m_Spoken);
        return path;
    }

    /// <summary>The length of a WAV file in seconds.</summary>
    public static double Duration(string wavPath)
    {
        var (samples, channels, rate) = WavReader.Read(File.ReadAllBytes(wavPath));
        return samples.Length / (double)channels / rate;
    }
}
