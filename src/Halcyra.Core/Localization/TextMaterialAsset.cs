using Halcyra.Engine;

namespace Halcyra.Localization;

/// <summary>A per-language text material: the outline drawn around a rich label's glyphs.</summary>
public sealed record TextMaterialAsset(string Name, float OutlineWidth, Color OutlineColor);
