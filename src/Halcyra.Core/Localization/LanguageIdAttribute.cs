namespace Halcyra.Localization;

/// <summary>Marks a text member that holds a language id, so authoring tools offer the languages and the content check
/// refuses one the databases do not define; no run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LanguageIdAttribute : Attribute;
