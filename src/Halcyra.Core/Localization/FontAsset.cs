namespace Halcyra.Localization;

/// <summary>A per-language font object: the family that labels of that language use.</summary>
public sealed record FontAsset(string Family);
