/*
 * Answers text and object queries from the two maps that BuildCaches fills, so a look-up costs one
 * hash of key and language and one dictionary read, plus a second read when fallback applies. The
 * overloads without a language pass CurrentLanguage on. GetText and GetObject build on the Try
 * methods and turn a miss into a logged error and null, while the Try methods stay silent. Queries
 * made before Awake has filled the maps find only '@' literals.
 */
using System.Diagnostics.CodeAnalysis;
using Halcyra.Engine;
using Halcyra.Logging;

namespace Halcyra.Localization;

/// <summary>Text and object look-ups.</summary>
public sealed partial class LocalizationSystem
{
    public string? GetText(string key, EngineObject? context = null, bool fallback = false)
        => GetText(key, CurrentLanguage, context, fallback);

    public string? GetText(string key, string languageId, EngineObject? context = null, bool fallback = false)
    {
        if (TryGetText(key, languageId, out var text, fallback)) return text;
        this.LogError("Localized text not found, key: '" + key + "', languageId: '" + languageId + "'", context);
        return null;
    }

    public bool TryGetText(string key, [NotNullWhen(true)] out string? text, bool fallback = false)
        => TryGetText(key, CurrentLanguage, out text, fallback);

    public bool TryGetText(string? key, string languageId, [NotNullWhen(true)] out string? text, bool fallback = false)
    {
        if (string.IsNullOrEmpty(key))
        {
            text = null;
            return false;
        }
        if (key[0] == '@')
        {
            text = key[1..];
            return true;
        }
        m_ValueCache.TryGetValue(GetCacheKey(key, languageId), out text);
        // An empty stored text counts as missing, so an untranslated entry can still reach the
        // fallback.
        if (!string.IsNullOrEmpty(text)) return true;
        if (fallback && languageId != m_DefaultLanguage)
        {
            m_ValueCache.TryGetValue(GetCacheKey(key, m_DefaultLanguage), out text);
            if (!string.IsNullOrEmpty(text)) return true;
        }
        // The out text can be "" here instead of null, when the last entry read was empty.
        return false;
    }

    public T? GetObject<T>(string objectId, EngineObject? context = null, bool fallback = false) where T : class
        => GetObject<T>(objectId, CurrentLanguage, context, fallback);

    public T? GetObject<T>(string? objectId, string languageId, EngineObject? context = null, bool fallback = false) where T : class
    {
        if (string.IsNullOrEmpty(objectId))
        {
            this.LogError("Invalid objectId", context);
            return null;
        }
        // Asking for object accepts whatever type is stored, so a wrong type gets its own message
        // below. It also means fallback runs only when the language has no object: a FontAsset
        // stored where a Sprite is wanted ends in the mismatch error, whereas TryGetObject<Sprite>
        // would go on to the default language.
        if (!TryGetObject<object>(objectId, languageId, out var found, fallback) || found is null)
        {
            this.LogError("Localized object not found, objectId: '" + objectId + "', languageId: '" + languageId + "'", context);
            return null;
        }
        if (found is T typed) return typed;
        this.LogError("Object type mismatch '" + objectId + "'. Expected '" + typeof(T).Name + "', found '" + found.GetType().Name + "'", context);
        return null;
    }

    public bool TryGetObject<T>(string objectId, [NotNullWhen(true)] out T? obj, bool fallback = false) where T : class
        => TryGetObject(objectId, CurrentLanguage, out obj, fallback);

    public bool TryGetObject(Type type, string objectId, out object? obj, bool fallback = false)
        => TryGetObject(type, objectId, CurrentLanguage, out obj, fallback);

    public bool TryGetObject<T>(string objectId, string languageId, [NotNullWhen(true)] out T? obj, bool fallback = false) where T : class
    {
        TryGetObject(typeof(T), objectId, languageId, out var found, fallback);
        // The untyped overload can leave an object of another type in found after failing; the
        // cast turns that into null.
        obj = found as T;
        return obj is not null;
    }

    /// <summary>On failure <paramref name="obj"/> keeps the last object looked at, which may be of another type.</summary>
    public bool TryGetObject(Type type, string? objectId, string languageId, out object? obj, bool fallback = false)
    {
        ArgumentNullException.ThrowIfNull(type);
        obj = null;
        if (string.IsNullOrEmpty(objectId)) return false;
        m_ObjectCache.TryGetValue(GetCacheKey(objectId, languageId), out obj);
        if (obj is not null && type.IsInstanceOfType(obj)) return true;
        if (fallback && languageId != m_DefaultLanguage)
        {
            // This overwrites a wrongly typed object from the first read, with null if the default
            // language has no entry.
            m_ObjectCache.TryGetValue(GetCacheKey(objectId, m_DefaultLanguage), out obj);
            return obj is not null && type.IsInstanceOfType(obj);
        }
        return false;
    }
}
