namespace Halcyra.Localization;

/// <summary>Marks a text member that holds a localisation key, so authoring tools offer the keys and the content check
/// asks for a text in every language; no run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LocalizationIdAttribute : Attribute;
