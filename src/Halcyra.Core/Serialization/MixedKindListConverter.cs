using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Halcyra.Logging;

namespace Halcyra.Core.Internal;

/// <summary>Reads and writes a list of records of mixed kinds derived from <typeparamref name="TBase"/>; each object
/// names its kind under "$type" (the record's class name). A kind this build does not know is skipped with a
/// warning, so one catalogue loads in every build.</summary>
internal class MixedKindListConverter<TBase> : JsonConverter<List<TBase>> where TBase : class
{
    public const string KIND_KEY = "$type";

    private static readonly ConcurrentDictionary<string, Type> s_Kinds = new(StringComparer.Ordinal);

    public override List<TBase> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var list = new List<TBase>();
        if (reader.TokenType == JsonTokenType.Null) return list;
        if (JsonNode.Parse(ref reader) is not JsonArray array) throw new JsonException(NotAnArray);
        foreach (var item in array)
        {
            if (item is not JsonObject obj) throw new JsonException(NotAnObject);
            var kind = obj[KIND_KEY]?.GetValue<string>();
            var type = kind is null ? null : FindKind(kind);
            if (type is null)
            {
                UnknownKind(kind ?? "(none)");
                continue;
            }
            var fields = new JsonObject();
            foreach (var (key, value) in obj.ToList())
            {
                if (key == KIND_KEY) continue;
                obj.Remove(key);
                fields[key] = value;
            }
            if (fields.Deserialize(type, options) is TBase record) list.Add(record);
        }
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<TBase> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var record in value)
        {
            var type = record.GetType();
            writer.WriteStartObject();
            writer.WriteString(KIND_KEY, type.Name);
            if (JsonSerializer.SerializeToNode(record, type, options) is JsonObject fields)
                foreach (var (key, field) in fields)
                {
                    writer.WritePropertyName(key);
                    if (field is null) writer.WriteNullValue();
                    else field.WriteTo(writer, options);
                }
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    protected virtual string NotAnArray => "A list of " + typeof(TBase).Name + " records must be an array";

    protected virtual string NotAnObject => "Every " + typeof(TBase).Name + " record must be an object";

    // The warning carries the tag of the file that logs it, so a list with words of its own logs them itself.
    protected virtual void UnknownKind(string kind) => StaticLogger.LogWarning("Unknown " + typeof(TBase).Name + " kind: " + kind);

    // Found kinds are kept; a miss is not, since the library holding it may be loaded later.
    private static Type? FindKind(string name)
    {
        if (s_Kinds.TryGetValue(name, out var known)) return known;
        var found = AppDomain.CurrentDomain.GetAssemblies()
            .Where(CanHoldKinds)
            .SelectMany(LoadableTypes)
            .FirstOrDefault(t => t.Name == name && !t.IsAbstract && typeof(TBase).IsAssignableFrom(t)
                                 && t.GetConstructor(Type.EmptyTypes) is not null);
        if (found is not null) s_Kinds[name] = found;
        return found;
    }

    // A kind derives from the base, so only the base's library and those that reference it can hold one; the
    // framework's own assemblies, thousands of types, are not looked through.
    private static bool CanHoldKinds(Assembly assembly)
    {
        var own = typeof(TBase).Assembly;
        if (assembly == own) return true;
        var name = own.GetName().Name;
        return assembly.GetReferencedAssemblies().Any(r => r.Name == name);
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
