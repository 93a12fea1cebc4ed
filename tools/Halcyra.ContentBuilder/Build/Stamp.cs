using System.Security.Cryptography;
using System.Text;

namespace Halcyra.ContentBuilder.Build;

/// <summary>Content hashes of a step's inputs, kept beside its output so unchanged work is skipped.</summary>
public static class Stamp
{
    public static string Of(IEnumerable<string> texts, IEnumerable<string> files)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var t in texts) { hash.AppendData(Encoding.UTF8.GetBytes(Relative(t))); hash.AppendData([0]); }
        foreach (var f in files) { hash.AppendData(Encoding.UTF8.GetBytes(Path.GetFileName(f))); hash.AppendData(File.ReadAllBytes(f)); }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    /// <summary>True when the output exists and was made from the same inputs.</summary>
    public static bool IsCurrent(string output, string stamp)
        => File.Exists(output) && File.Exists(PathFor(output)) && File.ReadAllText(PathFor(output)) == stamp;

    public static void Save(string output, string stamp)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathFor(output))!);
        File.WriteAllText(PathFor(output), stamp);
    }

    /// <summary>The folder that keeps the stamps (the build's work folder).</summary>
    public static string Folder { get; set; } = Path.GetTempPath();

    /// <summary>The checkout's root. Paths under it are stamped relative to it, so a second checkout or a moved one
    /// (with the work folder copied along) finds its films current instead of encoding them all again.</summary>
    public static string? Root { get; set; }

    private static string PathFor(string output)
        => Path.Combine(Folder, Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Relative(Path.GetFullPath(output)))))[..24] + ".stamp");

    // Encoder arguments name files by full path; only the part under the root says what was made.
    private static string Relative(string text)
        => Root is null ? text : text.Replace(Path.TrimEndingDirectorySeparator(Root) + Path.DirectorySeparatorChar, "./", StringComparison.Ordinal);
}
