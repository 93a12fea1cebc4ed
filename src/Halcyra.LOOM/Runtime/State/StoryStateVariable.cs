using System.Text.Json.Serialization;

namespace Halcyra.LOOM;

/// <summary>The saved value of one story variable; all three slots are stored, the one of its type counts.</summary>
public sealed class StoryStateVariable
{
    [JsonInclude]
    internal string Id = "";

    [JsonInclude]
    internal bool BooleanValue;

    [JsonInclude]
    internal int NumberValue;

    [JsonInclude]
    internal string? StringValue;

    internal StoryStateVariable CopyValues()
        => new() { Id = Id, BooleanValue = BooleanValue, NumberValue = NumberValue, StringValue = StringValue };
}
