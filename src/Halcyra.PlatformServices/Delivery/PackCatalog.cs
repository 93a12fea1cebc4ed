using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Halcyra.PlatformServices.Delivery;

/// <summary>The packs the server delivers: every pack that the content build's Packs.json lists and whose file is in
/// the packs folder, with its size and SHA-256.</summary>
public sealed class PackCatalog
{
    public const string MANIFEST = "Packs.json";

    // The manifest's list of packs.
    private const string MANIFEST_LIST = "Packs";

    private readonly Dictionary<string, PackEntry> m_Packs;

    private PackCatalog(Dictionary<string, PackEntry> packs) => m_Packs = packs;

    public IReadOnlyCollection<PackEntry> Packs => m_Packs.Values;

    public PackEntry? Find(string name) => IsPlainName(name) ? m_Packs.GetValueOrDefault(name) : null;

    /// <summary>Pack names are looked up, never used as paths: letters, digits, "-" and "_".</summary>
    public static bool IsPlainName(string? name)
        => !string.IsNullOrEmpty(name) && name.Length <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>Reads the manifest of a packs folder. A pack listed without a digest (an older build) is hashed here;
    /// a pack whose file is missing or whose size differs from the manifest is left out, with the reason.</summary>
    public static PackCatalog Load(string folder, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        var packs = new Dictionary<string, PackEntry>(StringComparer.Ordinal);
        var manifest = Path.Combine(folder, MANIFEST);
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(manifest));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            warn("No pack manifest (" + manifest + "): " + e.Message);
            return new PackCatalog(packs);
        }
        foreach (var item in root?[MANIFEST_LIST]?.AsArray() ?? [])
        {
            var name = item?["Name"]?.GetValue<string>();
            if (!IsPlainName(name))
            {
                warn("Pack manifest entry with an unusable name skipped: " + name);
                continue;
            }
            var file = Path.Combine(folder, name + ".zip");
            if (!File.Exists(file))
            {
                warn("Pack " + name + " is listed but " + file + " is missing");
                continue;
            }
            var size = new FileInfo(file).Length;
            var listed = item?["Size"]?.GetValue<long>() ?? size;
            if (listed != size)
            {
                warn("Pack " + name + " is " + size + " bytes but the manifest says " + listed + "; rebuild the content");
                continue;
            }
            var digest = item?["Sha256"]?.GetValue<string>();
            if (string.IsNullOrEmpty(digest))
            {
                using var stream = File.OpenRead(file);
                digest = Convert.ToHexStringLower(SHA256.HashData(stream));
            }
            packs[name!] = new PackEntry(name!, Path.GetFullPath(file), size, digest.ToLowerInvariant());
        }
        return new PackCatalog(packs);
    }
}

public sealed record PackEntry(string Name, string FilePath, long Size, string Sha256);
