using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>Reads a saved record over an existing one: the keys present replace their fields, the others keep
/// their values. All or nothing: a text that is not a JSON object, holds a value of the wrong type, or shares no
/// key with the record changes nothing and throws <see cref="JsonException"/>.</summary>
internal static class RecordJson
{
    private static readonly JsonDocumentOptions s_Document = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static void Overwrite<T>(string json, T target) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        using var document = JsonDocument.Parse(json, s_Document);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("The text is not a JSON object but " + root.ValueKind);
        var fields = typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => f.GetCustomAttribute<JsonIgnoreAttribute>() is null)
            .ToDictionary(f => f.Name, StringComparer.Ordinal);
        var staged = new List<(FieldInfo Field, object? Value)>();
        var keys = 0;
        foreach (var property in root.EnumerateObject())
        {
            keys++;
            if (!fields.TryGetValue(property.Name, out var field)) continue;
            staged.Add((field, property.Value.Deserialize(field.FieldType, JsonRecords.Options)));
        }
        // An object of someone else's keys is not this record; reading it as defaults would let the next save replace it.
        if (keys > 0 && staged.Count == 0) throw new JsonException("The object holds none of the fields of " + typeof(T).Name);
        foreach (var (field, value) in staged) field.SetValue(target, value);
    }
}
