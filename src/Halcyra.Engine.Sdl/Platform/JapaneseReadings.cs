using System.Diagnostics;
using System.Text;

namespace Halcyra.Engine.Sdl;

/// <summary>Japanese text as the synthesiser can read it: its Japanese voice knows kana but says "Chinese letter"
/// for every kanji, so a line with kanji is first given its readings (in katakana, as pronounced: the particle は
/// as ワ) by the MeCab morphological analyser with its IPA dictionary, which reads each word in its context
/// (中 in ダウンロード中 as チュー). Spaces, numbers and Latin words pass through as they are. Without the analyser
/// the text is left as written.</summary>
public static class JapaneseReadings
{
    public const string COMMAND = "mecab";

    /// <summary>True for a character the synthesiser cannot read in Japanese: a CJK ideograph.</summary>
    public static bool IsKanji(char c) => c is >= '\u4E00' and <= '\u9FFF' or >= '\u3400' and <= '\u4DBF' or >= '\uF900' and <= '\uFAFF';

    /// <summary>The line with its words in katakana readings; unchanged when it holds no kanji or the analyser fails
    /// (<paramref name="warn"/> then says why).</summary>
    public static string ToKana(string text, Action<string>? warn = null, string command = COMMAND)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Any(IsKanji)) return text;
        // One line in, one line out: the analyser reads line by line, and a line break means nothing to speech.
        var line = text.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ').Replace('\r', ' ');
        var start = new ProcessStartInfo(command)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardInputEncoding = new UTF8Encoding(false),
            StandardOutputEncoding = Encoding.UTF8,
        };
        // Each word as its pronunciation with the spaces before it; a word the dictionary lacks as written. The text
        // goes in on standard input, never as an argument.
        foreach (var a in new[] { "--node-format=%pS%f[8]", "--unk-format=%pS%m", "--eos-format=\\n" }) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException("no process");
            _ = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            process.StandardInput.Write(line);
            process.StandardInput.Write('\n');
            process.StandardInput.Close();
            var read = output.GetAwaiter().GetResult();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                warn?.Invoke("Japanese readings failed: " + command + " exited with " + process.ExitCode);
                return text;
            }
            var kana = read.TrimEnd('\n', '\r').Trim();
            return kana.Length > 0 ? kana : text;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            warn?.Invoke("Japanese readings are not available: " + command + ": " + e.Message);
            return text;
        }
    }
}
