namespace Halcyra.LOOM;

/// <summary>Marks a field that holds a link id, so the story editor offers a link picker; no run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LinkIdAttribute : Attribute;
