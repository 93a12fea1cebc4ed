using System.Globalization;
using Halcyra.Engine;

namespace Halcyra.Localization;

/// <summary>How databases refer to per-language objects: "font:Family" (a <see cref="FontAsset"/>),
/// "material:Name:width:#RRGGBBAA" (a <see cref="TextMaterialAsset"/>), or the name of a registered resource.</summary>
public static class LocalizationObjects
{
    private const string FONT_PREFIX = "font:";
    private const string MATERIAL_PREFIX = "material:";

    /// <summary>The object a reference names, or null when it names nothing.</summary>
    public static object? Resolve(string reference)
    {
        if (string.IsNullOrEmpty(reference)) return null;
        if (reference.StartsWith(FONT_PREFIX, StringComparison.Ordinal))
        {
            var family = reference[FONT_PREFIX.Length..].Trim();
            return family.Length == 0 ? null : new FontAsset(family);
        }
        if (reference.StartsWith(MATERIAL_PREFIX, StringComparison.Ordinal)) return ParseMaterial(reference[MATERIAL_PREFIX.Length..]);
        return GameEngine.CurrentOrNull?.Resources.Load<object>(reference);
    }

    /// <summary>The stored form of an object.</summary>
    public static string ToReference(object value) => value switch
    {
        FontAsset f => FONT_PREFIX + f.Family,
        TextMaterialAsset m => string.Create(CultureInfo.InvariantCulture, $"{MATERIAL_PREFIX}{m.Name}:{m.OutlineWidth}:{m.OutlineColor.ToHtml()}"),
        ObjectReference r => r.Reference,
        EngineObject o => o.Name,
        _ => value.ToString() ?? "",
    };

    private static TextMaterialAsset? ParseMaterial(string text)
    {
        var parts = text.Split(':');
        if (parts.Length != 3 || parts[0].Length == 0) return null;
        if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var width) || !(width >= 0)) return null;
        if (!Color.TryParseHtml(parts[2], out var color)) return null;
        return new TextMaterialAsset(parts[0], width, color);
    }
}
