namespace Halcyra.Game;

/// <summary>The pictures the authored screens use beside the catalogues' own, as named in
/// "settings/InterfacePictures.json" (paths inside the content folder).</summary>
public sealed record InterfacePictures(string? Hotspot, string? IndicatorOn, string? DirectoryReadables, string? DirectoryObjects)
{
    public const string FILE = "settings/InterfacePictures.json";

    /// <summary>The table, or one naming no pictures (logged) when the file is missing or unreadable.</summary>
    public static InterfacePictures Load() => ContentJson.Read<InterfacePictures>(FILE, "[ContentPictures]") ?? new(null, null, null, null);
}
