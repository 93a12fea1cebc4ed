namespace Halcyra.LOOM;

/// <summary>A node parameter's resolved value: the field of its type is set, the others keep false, 0 and null.</summary>
public sealed class StoryParam
{
    public bool BoolValue { get; internal set; }
    public int NumberValue { get; internal set; }
    public string? StringValue { get; internal set; }
}
