namespace Halcyra.Localization;

/// <summary>Marks a text member that holds the id of a per-language object of <see cref="ObjectType"/>, so authoring
/// tools offer those objects and the content check asks for one in every language; no run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ObjectIdAttribute(Type objectType) : Attribute
{
    public Type ObjectType { get; } = objectType;
}
