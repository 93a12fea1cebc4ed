using Halcyra.Engine;

namespace Halcyra.UI;

/// <summary>The lookup the prompt components share: by the action reference when it names an action, else by name.</summary>
internal static class GlyphLookup
{
    public static SpriteManagerEntry Find(EngineObject context, SpriteActionReference? reference, string name, SpriteMode mode, string variant)
    {
        var manager = SpriteManager.Instance;
        if (manager is null) return SpriteManagerEntry.Missing;
        var v = string.IsNullOrEmpty(variant) ? null : variant;
        return reference?.Action is not null
            ? manager.GetSpriteAndHandle(reference, mode, context, v)
            : manager.GetSpriteAndHandle(name, mode, context, v);
    }
}
