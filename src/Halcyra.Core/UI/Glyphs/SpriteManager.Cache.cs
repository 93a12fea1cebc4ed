/*
 * Fills the pad and the keyboard cache and answers glyph lookups from them. The rebuild methods
 * pass the player's actions to CacheBindings, which stores results under hashes of the action name
 * and the binding id, alone and joined with a variant name. Both GetSpriteAndHandle overloads
 * reduce their request to such a key, and Lookup refreshes stale caches before it picks one by
 * mode. Storing and reading must therefore hash the same strings in the same order.
 */
using System.Collections.Concurrent;
using Halcyra.Engine;
using Halcyra.Logging;

namespace Halcyra.UI;

public sealed partial class SpriteManager
{
    private void RebuildGamepadCache()
    {
        // Cleared before the checks: CacheBindings never overwrites a key, so old glyphs would
        // survive a rebuild, and an early return leaves the cache empty.
        m_GamepadCache.Clear();
        if (m_PlayerInput is null)
        {
            this.LogError("No player input specified.");
            return;
        }
        if (m_PlayerInput.Actions is null)
        {
            this.LogError("The player input has no actions");
            return;
        }
        if (m_CurrentDatabase is null)
        {
            this.LogError("No sprite database selected.");
            return;
        }
        // Affects only the wording of the display text, not which bindings are cached; null when
        // the database lists no layout.
        var layout = m_LastActiveGamepad?.Layout ?? m_CurrentDatabase.m_DeviceLayoutNames.FirstOrDefault();
        foreach (var action in m_PlayerInput.Actions.Actions)
        {
            // Pictured bindings go first so that they win the action's name. If an action has
            // binding A without an entry and then B with one, this pass stores B under the name,
            // and the next adds A's text under A's id only.
            CacheBindings(m_CurrentDatabase.m_Entries, action, InputLayouts.GAMEPAD, null, m_GamepadCache, false, layout);
            CacheBindings(m_CurrentDatabase.m_Entries, action, InputLayouts.GAMEPAD, null, m_GamepadCache, true, layout);
        }
    }

    private void RebuildKeyboardCache()
    {
        m_KeyboardCache.Clear();
        if (m_PlayerInput is null)
        {
            this.LogError("No player input specified");
            return;
        }
        if (m_PlayerInput.Actions is null)
        {
            this.LogError("The player input has no actions");
            return;
        }
        // One pass here, so the first keyboard or mouse binding takes the action's name even
        // without a picture.
        foreach (var action in m_PlayerInput.Actions.Actions)
            CacheBindings(m_KeyboardSprites, action, InputLayouts.KEYBOARD, InputLayouts.MOUSE, m_KeyboardCache, true, null);
    }

    private static void CacheBindings(List<SpriteDatabaseEntry> entries, InputAction action, string layout, string? orLayout,
        Dictionary<int, SpriteManagerEntry> cache, bool allowInvalid, string? deviceLayout)
    {
        foreach (var binding in action.Bindings)
        {
            if (binding.IsComposite) continue;
            var path = binding.EffectivePath;
            if (!BelongsTo(path, layout) && (orLayout is null || !BelongsTo(path, orLayout))) continue;
            var entry = entries.FirstOrDefault(e => e.m_BindingPath == path);
            var display = binding.ToDisplayString(deviceLayout);
            SpriteManagerEntry result;
            if (entry is not null) result = new(entry.m_Sprite, string.IsNullOrEmpty(entry.m_OverrideName) ? display : entry.m_OverrideName);
            else if (!allowInvalid) continue;
            else result = new(null, display);
            // The first binding stored speaks for the whole action, while the id key still reaches
            // each binding by itself.
            cache.TryAdd(Hash(action.Name), result);
            cache.TryAdd(Hash(binding.Id), result);
            if (entry is null) continue;
            foreach (var variant in entry.m_SpriteVariants)
            {
                var v = new SpriteManagerEntry(variant.m_Sprite, result.Handle);
                // Claimed separately for each variant name, so an action's variant can come from a
                // later binding than its plain glyph.
                cache.TryAdd(Hash(action.Name, variant.m_Name), v);
                cache.TryAdd(Hash(binding.Id, variant.m_Name), v);
            }
        }
    }

    // Whether a control path's device layout is the layout or based on it, remembered for the run; the answer depends
    // on the path alone, so engines side by side share it.
    private static readonly ConcurrentDictionary<int, bool> s_LayoutCache = new();

    private static bool BelongsTo(string path, string layout)
    {
        if (string.IsNullOrEmpty(path)) return false;
        var key = Hash(path, layout);
        if (s_LayoutCache.TryGetValue(key, out var known)) return known;
        var device = InputLayouts.LayoutOfPath(path);
        var result = device is not null && InputLayouts.Exists(device) && InputLayouts.IsBasedOn(device, layout);
        s_LayoutCache[key] = result;
        return result;
    }

    public SpriteManagerEntry GetSpriteAndHandle(string? actionName, SpriteMode mode, EngineObject? context = null, string? variant = null)
    {
        if (string.IsNullOrEmpty(actionName))
        {
            this.LogError("Missing action name", context);
            return SpriteManagerEntry.Missing;
        }
        return Lookup(actionName, actionName, mode, context, variant);
    }

    public SpriteManagerEntry GetSpriteAndHandle(SpriteActionReference? reference, SpriteMode mode, EngineObject? context = null, string? variant = null)
    {
        if (reference?.Action is not { } action)
        {
            this.LogError("Missing action reference", context);
            return SpriteManagerEntry.Missing;
        }
        // A named binding is matched against the cached binding ids; an empty one falls back to
        // the action's name.
        var binding = UsesGamepad(mode) ? reference.m_GamepadBinding : reference.m_KeyboardBinding;
        return Lookup(string.IsNullOrEmpty(binding) ? action.Name : binding, action.Name, mode, context, variant);
    }

    private bool UsesGamepad(SpriteMode mode) => mode == SpriteMode.AlwaysGamepad || mode == SpriteMode.ActiveDevice && !m_KeyboardActive;

    private SpriteManagerEntry Lookup(string key, string actionName, SpriteMode mode, EngineObject? context, string? variant)
    {
        // UpdateCaches clears the stale flag before it raises its event, so a listener that looks
        // up a glyph from there does not start another rebuild.
        if (m_CacheNeedsUpdating) UpdateCaches();
        var cache = UsesGamepad(mode) ? m_GamepadCache : m_KeyboardCache;
        if (!string.IsNullOrEmpty(variant))
        {
            // A missing variant is no failure: the plain glyph under the same key is tried next.
            if (cache.TryGetValue(Hash(key, variant), out var v)) return v;
            if (m_CachePopulated) this.LogWarning("Can't find variant '" + variant + "' for action '" + actionName + "'", context);
        }
        if (cache.TryGetValue(Hash(key), out var entry)) return entry;
        if (m_CachePopulated) this.LogError("Key '" + key + "' not found in cache for action '" + actionName + "'", context);
        return SpriteManagerEntry.Missing;
    }

    // FNV-1a: any fixed 32-bit hash does, the caches live only for the run.
    private static int Hash(string s)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var c in s)
            {
                h ^= c;
                h *= 16777619u;
            }
            return (int)h;
        }
    }

    /// <summary>
    /// The factor makes order count: hashes 1 and 2 sum to 33, but 2 and 1 to 63. The XOR applies
    /// to the finished sum.
    /// </summary>
    private static int Hash(string a, string b) => unchecked(Hash(a) * 31 + Hash(b) ^ 0x5bd1e995);
}
