using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Halcyra.Engine;

/// <summary>JSON of plain records: public fields and properties (and fields marked <see cref="JsonIncludeAttribute"/>)
/// in declared order, enums as integers, with <see cref="ISerializationCallbacks"/> run around the conversion.</summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions s_Compact = Create(false);
    private static readonly JsonSerializerOptions s_Indented = Create(true);

    private static JsonSerializerOptions Create(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            PropertyNameCaseInsensitive = false,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { AddHooks } },
        };
        options.MakeReadOnly();
        return options;
    }

    // Runs the record hooks on nested records too, as the conversion reaches them.
    private static void AddHooks(JsonTypeInfo info)
    {
        if (!typeof(ISerializationCallbacks).IsAssignableFrom(info.Type)) return;
        info.OnSerializing = o => ((ISerializationCallbacks)o).OnBeforeSerialize();
        info.OnDeserialized = o => ((ISerializationCallbacks)o).OnAfterDeserialize();
    }

    public static JsonSerializerOptions Options => s_Compact;

    public static string ToJson<T>(T value, bool indented = false)
        => JsonSerializer.Serialize(value, indented ? s_Indented : s_Compact);

    public static byte[] ToUtf8<T>(T value, bool indented = false)
        => JsonSerializer.SerializeToUtf8Bytes(value, indented ? s_Indented : s_Compact);

    /// <summary>Reads a record; throws <see cref="JsonException"/> on malformed text or a null document.</summary>
    public static T FromJson<T>(string json)
        => JsonSerializer.Deserialize<T>(json, s_Compact) ?? throw new JsonException("The JSON text holds null");

    public static T FromUtf8<T>(ReadOnlySpan<byte> utf8)
        => JsonSerializer.Deserialize<T>(utf8, s_Compact) ?? throw new JsonException("The JSON text holds null");

    /// <summary>Reads a record without throwing; the error says what was wrong.</summary>
    public static bool TryFromJson<T>(string json, out T? value, out string? error)
    {
        try
        {
            value = FromJson<T>(json);
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = default;
            error = JsonErrorText.Describe(e, json);
            return false;
        }
    }

    /// <summary>Overwrites the fields of an existing record from JSON.</summary>
    public static void FromJsonOverwrite<T>(string json, T target) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        var fresh = FromJson<T>(json);
        foreach (var f in typeof(T).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            f.SetValue(target, f.GetValue(fresh));
    }

    public static string Utf8(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
