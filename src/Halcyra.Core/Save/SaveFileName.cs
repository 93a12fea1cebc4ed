namespace Halcyra.Save;

/// <summary>The rule for stored file names: 1 to 31 ASCII letters, digits and "-". Nothing else reaches a
/// store, so a name can never leave its folder or collide with a suffix.</summary>
public static class SaveFileName
{
    public const int MAX_LENGTH = 31;

    public const int MAX_TITLE_LENGTH = 1023;

    // A plain character test rather than a case-insensitive pattern: that would also let through the Kelvin sign
    // (it folds to "k") and a trailing line break (which "$" accepts).
    public static bool IsValid(string? filename)
    {
        if (string.IsNullOrEmpty(filename) || filename.Length > MAX_LENGTH) return false;
        foreach (var c in filename)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-') return false;
        return true;
    }

    public static bool IsValidTitle(string? title) => !string.IsNullOrEmpty(title) && title.Length <= MAX_TITLE_LENGTH;
}
