/*
 * Builds the JSON objects that script reading and writing work on, and reads their fields with
 * defaults. Each empty record is serialized once into a static template, and the factory methods
 * hand out deep clones, so a caller can fill its record without changing the template. The readers
 * turn a missing or null field into an empty string, zero, false or an empty list; in the scalar
 * readers, a present value of the wrong kind makes GetValue throw.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Halcyra.Engine;

namespace Halcyra.LOOM.Script;

/// <summary>Empty records in their stored JSON form (every field, in stored order), the script's starting point for each record.</summary>
internal static class ScriptRecords
{
    private static readonly JsonObject s_Document = Of(new Document());
    private static readonly JsonObject s_Chapter = Of(new Chapter());
    private static readonly JsonObject s_Node = Of(new NodeData());
    private static readonly JsonObject s_Link = Of(new LinkData());
    private static readonly JsonObject s_Condition = Of(new LinkCondition());
    private static readonly JsonObject s_Action = Of(new NodeAction());
    private static readonly JsonObject s_Event = Of(new NodeEvent());
    private static readonly JsonObject s_Parameter = Of(new NodeParameter());
    private static readonly JsonObject s_Variable = Of(new Variable());
    private static readonly JsonObject s_Group = Of(new VariableGroup());

    public static JsonObject Document() => Clone(s_Document);
    public static JsonObject Chapter() => Clone(s_Chapter);
    public static JsonObject Node() => Clone(s_Node);
    public static JsonObject Link() => Clone(s_Link);
    public static JsonObject Condition() => Clone(s_Condition);
    public static JsonObject Action() => Clone(s_Action);
    public static JsonObject Event() => Clone(s_Event);
    public static JsonObject Parameter() => Clone(s_Parameter);
    public static JsonObject Variable() => Clone(s_Variable);
    public static JsonObject Group() => Clone(s_Group);

    /// <summary>The stored form of a document as a JSON tree.</summary>
    public static JsonObject Stored(Document document)
        => JsonNode.Parse(DocumentFile.ToUtf8(document))!.AsObject();

    public static string Str(JsonObject o, string key) => o[key]?.GetValue<string>() ?? "";
    public static int Int(JsonObject o, string key) => o[key]?.GetValue<int>() ?? 0;
    public static double Dbl(JsonObject o, string key) => o[key]?.GetValue<double>() ?? 0;
    public static bool Bool(JsonObject o, string key) => o[key]?.GetValue<bool>() ?? false;
    /// <summary>
    /// When the field holds an array, that same array comes back, so adding to it changes the
    /// record. The empty array returned otherwise is attached to nothing, and items added to it do
    /// not reach the record.
    /// </summary>
    public static JsonArray Arr(JsonObject o, string key) => o[key] as JsonArray ?? [];
    public static IEnumerable<JsonObject> Objects(JsonObject o, string key) => Arr(o, key).OfType<JsonObject>();
    /// <summary>
    /// Null items become empty strings and keep their place, whereas Objects drops whatever is not
    /// an object.
    /// </summary>
    public static IEnumerable<string> Strings(JsonObject o, string key) => Arr(o, key).Select(n => n?.GetValue<string>() ?? "");

    private static JsonObject Of<T>(T value)
    {
        var node = JsonSerializer.SerializeToNode(value, JsonRecords.Options)!.AsObject();
        // The maps' stored arrays are filled by the script itself.
        return node;
    }

    private static JsonObject Clone(JsonObject o) => (JsonObject)o.DeepClone();
}
