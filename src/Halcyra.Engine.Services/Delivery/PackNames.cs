namespace Halcyra.Engine.Services.Delivery;

/// <summary>Pack names become file names, so only plain ones are accepted: letters, digits, "-" and "_".</summary>
public static class PackNames
{
    public const int MAX_LENGTH = 64;

    public static bool IsValid(string? name)
        => !string.IsNullOrEmpty(name) && name.Length <= MAX_LENGTH && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
