using System.Security.Cryptography;

namespace Halcyra.ContentBuilder.Build;

/// <summary>The SHA-256 of a pack file as lower-case hexadecimal, for the delivery to check downloads against.</summary>
public static class PackDigest
{
    public static string Sha256(string file)
    {
        using var stream = File.OpenRead(file);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }
}
