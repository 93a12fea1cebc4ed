/*
 * Turns the name of a time of day or weather into the fixed set of colours a scene is painted
 * with, building a new record on each call.
 */
using SkiaSharp;
using static Halcyra.ContentBuilder.Art.ArtKit;

namespace Halcyra.ContentBuilder.Art;

/// <summary>Colours of sky, sea and light for a time of day or weather.</summary>
internal sealed record Palette(SKColor SkyTop, SKColor SkyBottom, SKColor SeaTop, SKColor SeaBottom, SKColor Land, SKColor Light, bool Stars)
{
    /// <summary>
    /// The match is exact, case included. A name without an arm of its own, such as a misspelt one,
    /// raises no error but gets the last arm's dark sky with stars.
    /// </summary>
    public static Palette For(string time) => time switch
    {
        "dusk" => new(C("#1c2448"), C("#d9744a"), C("#35406b"), C("#0f1530"), C("#151a2c"), C("#ffd27a"), false),
        "storm" => new(C("#0b0f17"), C("#2b3442"), C("#1d2833"), C("#070a10"), C("#0a0d12"), C("#fff4c2"), false),
        "calm" => new(C("#050816"), C("#1a2446"), C("#1a2446"), C("#04060f"), C("#0b0e1a"), C("#dfe8ff"), true),
        "grey" => new(C("#7b8794"), C("#c3c9cf"), C("#6b7785"), C("#38424d"), C("#3d444c"), C("#ffffff"), false),
        "dawn" => new(C("#3a4b7a"), C("#f4b28a"), C("#8a8fb0"), C("#3e4a6e"), C("#2d3145"), C("#ffe3b0"), false),
        "day" => new(C("#4f8fd1"), C("#bfe1f5"), C("#3f7fb0"), C("#1d4a70"), C("#3a5a40"), C("#ffffff"), false),
        "glow" => new(C("#061018"), C("#0f3a4a"), C("#0f3a4a"), C("#031016"), C("#071016"), C("#7ff0ff"), true),
        _ => new(C("#060a1a"), C("#1b2a52"), C("#16244a"), C("#050914"), C("#090d18"), C("#ffd27a"), true),
    };
}
