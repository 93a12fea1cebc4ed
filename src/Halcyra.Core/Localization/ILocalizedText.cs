namespace Halcyra.Localization;

/// <summary>What the plain and the rich localised labels share.</summary>
public interface ILocalizedText
{
    /// <summary>The shown text; writing it on a label that has a key is kept only until the next refresh.</summary>
#pragma warning disable CA1708 // the lower-case name is the labels' established member
    string text { get; set; }
#pragma warning restore CA1708
    string? LocalizationId { get; set; }
    string FontId { get; set; }
    string? OverrideLanguage { get; set; }
    bool FallbackToDefault { get; set; }
    string? FormatString { get; set; }
}
