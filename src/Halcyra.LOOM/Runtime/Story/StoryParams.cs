/*
 * Gives the game read-only access to a node's parameters, kept in a dictionary with case-sensitive
 * names that only TryAdd fills.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Halcyra.LOOM;

/// <summary>A node's parameters by name, with typed lookups that fall back to a default.</summary>
public sealed class StoryParams : IReadOnlyDictionary<string, StoryParam>
{
    private readonly Dictionary<string, StoryParam> m_Params = new(StringComparer.Ordinal);

    /// <summary>
    /// The default covers a missing name only: a parameter of another type yields its unset false
    /// here, and 0 in GetIntParam.
    /// </summary>
    public bool GetBoolParam(string key, bool defaultValue)
        => m_Params.TryGetValue(key, out var p) ? p.BoolValue : defaultValue;

    public int GetIntParam(string key, int defaultValue)
        => m_Params.TryGetValue(key, out var p) ? p.NumberValue : defaultValue;

    /// <summary>
    /// A null value also falls back, so a Bool or Number parameter gives the default.
    /// </summary>
    public string? GetStringParam(string key, string? defaultValue)
        => m_Params.TryGetValue(key, out var p) && p.StringValue is not null ? p.StringValue : defaultValue;

    /// <summary>
    /// The first value for a name wins; a duplicate returns false and changes nothing.
    /// </summary>
    internal bool TryAdd(string key, StoryParam value) => m_Params.TryAdd(key, value);

    /// <summary>
    /// Throws KeyNotFoundException for an unknown name.
    /// </summary>
    public StoryParam this[string key] => m_Params[key];
    public IEnumerable<string> Keys => m_Params.Keys;
    public IEnumerable<StoryParam> Values => m_Params.Values;
    public int Count => m_Params.Count;
    public bool ContainsKey(string key) => m_Params.ContainsKey(key);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out StoryParam value) => m_Params.TryGetValue(key, out value);

    public IEnumerator<KeyValuePair<string, StoryParam>> GetEnumerator() => m_Params.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
