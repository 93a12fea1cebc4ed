using System.Text.Json;
using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>What the content build says the packs hold ("Packs.json" beside the packs): the install-time pack, the
/// films that ship outside any pack, and each chapter's pack and films.</summary>
public sealed class PackCatalog
{
    public const string FILE_NAME = "Packs.json";

    public string InstallTimePack { get; set; } = "Videos";
    public List<string> AlwaysIncludedFiles { get; set; } = new();
    public List<StreamingInstallChapter> Chapters { get; set; } = new();

    private static readonly JsonSerializerOptions s_Options = new() { IncludeFields = true, PropertyNameCaseInsensitive = false };

    /// <summary>Reads the catalogue of a pack folder; null, with the reason logged, when it is missing or unreadable.</summary>
    public static PackCatalog? Load(string packFolder)
    {
        var path = Path.Combine(packFolder, FILE_NAME);
        try
        {
            return JsonSerializer.Deserialize<PackCatalog>(File.ReadAllText(path), s_Options)
                   ?? throw new JsonException("empty catalogue");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogError("[StreamingInstall] Pack catalogue " + path + " could not be read: " + e.Message);
            return null;
        }
    }
}
