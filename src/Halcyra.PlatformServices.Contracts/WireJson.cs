using System.Text.Json.Serialization;

namespace Halcyra.PlatformServices.Contracts;

/// <summary>The wire format of every record: camel-case keys, and a field of the record given twice refuses the whole
/// text (two readers could otherwise take different values from one request).</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, AllowDuplicateProperties = false,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(StatusReply))]
[JsonSerializable(typeof(SignInReply))]
[JsonSerializable(typeof(AchievementsReply))]
[JsonSerializable(typeof(StepsRequest))]
[JsonSerializable(typeof(StepsReply))]
[JsonSerializable(typeof(ScreenReply))]
[JsonSerializable(typeof(SavesReply))]
[JsonSerializable(typeof(OpenRequest))]
[JsonSerializable(typeof(MetadataReply))]
[JsonSerializable(typeof(ReadRequest))]
[JsonSerializable(typeof(ReadReply))]
[JsonSerializable(typeof(CommitRequest))]
[JsonSerializable(typeof(PacksReply))]
[JsonSerializable(typeof(NetworkReply))]
[JsonSerializable(typeof(ErrorReply))]
[JsonSerializable(typeof(ControlState))]
[JsonSerializable(typeof(ControlPatch))]
public sealed partial class WireJson : JsonSerializerContext;
