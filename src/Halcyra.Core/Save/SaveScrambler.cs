using System.Security.Cryptography;
using System.Text;
using Halcyra.Logging;

namespace Halcyra.Save;

/// <summary>The optional keyed form of a saved text: a 128-bit hash of the text, then the text's UTF-8 bytes
/// combined with the key by exclusive-or, in Base64. It makes a file unreadable at a glance and shows tampering;
/// it is not encryption and keeps nothing secret from anyone who has the program.</summary>
internal static class SaveScrambler
{
    private const int HASH_LENGTH = 32;

    private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] XORCipher(byte[] bytes, string key)
    {
        var result = new byte[bytes.Length];
        for (var i = 0; i < bytes.Length; i++) result[i] = (byte)(bytes[i] ^ (key[i % key.Length] & 0xFF));
        return result;
    }

    public static string Encrypt(string text, string key)
        => Hash(text) + Convert.ToBase64String(XORCipher(s_Utf8.GetBytes(text), key));

    /// <summary>The original text, or null when the text is too short, malformed or fails its hash.</summary>
    public static string? Decrypt(string text, string key)
    {
        if (text.Length <= HASH_LENGTH) return null;
        try
        {
            var stored = text[..HASH_LENGTH];
            var decoded = s_Utf8.GetString(XORCipher(Convert.FromBase64String(text[HASH_LENGTH..]), key));
            return string.Equals(Hash(decoded), stored, StringComparison.OrdinalIgnoreCase) ? decoded : null;
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            StaticLogger.LogError("Save data could not be unscrambled: " + e.Message);
            return null;
        }
    }

    /// <summary>The first 128 bits of the text's SHA-256, as 32 hexadecimal digits.</summary>
    public static string Hash(string text)
        => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)).AsSpan(0, 16));
}
