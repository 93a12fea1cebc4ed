namespace Halcyra.LOOM;

/// <summary>Marks a field that holds a story variable id, so the story editor offers a variable picker; no run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class VariableIdAttribute : Attribute;
