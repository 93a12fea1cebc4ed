/*
 * Translates between the strings stored in JSON and the values that localisation databases hold in
 * memory. Reading does no look-up: a language id becomes a definition marked UNRESOLVED and an
 * object string becomes an ObjectReference, so both must be resolved before use. Writing turns
 * them back into strings, and null stays null in both directions. Tokens of another kind raise
 * JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Halcyra.Localization;

/// <summary>Reads a language definition reference (its id) as a placeholder definition and writes it back as the id.</summary>
internal sealed class LanguageDefinitionReferenceConverter : JsonConverter<LanguageDefinition?>
{
    public override LanguageDefinition? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("A language definition is referred to by its id");
        // Only the id is real here; the name is a marker that the definition has yet to be
        // resolved.
        return new LanguageDefinition { m_Id = reader.GetString() ?? "", Name = LocalizationDatabaseLoader.UNRESOLVED };
    }

    public override void Write(Utf8JsonWriter writer, LanguageDefinition? value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (value is null) writer.WriteNullValue();
        else writer.WriteStringValue(value.m_Id);
    }
}

/// <summary>Reads a list of object references (strings, or null) as strings; the loader resolves them to objects.</summary>
internal sealed class ObjectReferenceListConverter : JsonConverter<List<object?>>
{
    public override List<object?> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("Object references are a list of strings");
        var list = new List<object?>();
        // Stops with the reader on the closing bracket, where System.Text.Json requires a
        // converter to leave it.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Null entries are kept because objects are matched to their ids by position: in ["a",
            // null, "c"], dropping the null would move "c" from index 2 to 1.
            list.Add(reader.TokenType switch
            {
                JsonTokenType.Null => null,
                JsonTokenType.String => new ObjectReference(reader.GetString() ?? ""),
                _ => throw new JsonException("An object reference must be a string"),
            });
        }
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<object?> value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(value);
        writer.WriteStartArray();
        foreach (var item in value)
        {
            if (item is null) writer.WriteNullValue();
            else writer.WriteStringValue(LocalizationObjects.ToReference(item));
        }
        writer.WriteEndArray();
    }
}

/// <summary>An object reference as stored, before it is resolved.</summary>
internal sealed record ObjectReference(string Reference);
