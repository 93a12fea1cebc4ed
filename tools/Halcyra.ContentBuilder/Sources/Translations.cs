namespace Halcyra.ContentBuilder.Sources;

/// <summary>One text in the five shipped languages.</summary>
public sealed class Translations
{
    /// <summary>The languages every text is written in, in the order the localisation database lists them.</summary>
    public static readonly string[] Languages = ["en", "fr", "de", "ar", "ja"];

    public string en = "";
    public string fr = "";
    public string de = "";
    public string ar = "";
    public string ja = "";

    /// <summary>The text in a language id of <see cref="Languages"/>.</summary>
    public string this[string language] => language switch
    {
        "en" => en,
        "fr" => fr,
        "de" => de,
        "ar" => ar,
        "ja" => ja,
        _ => throw new ArgumentOutOfRangeException(nameof(language), language, "not a shipped language"),
    };

    /// <summary>The languages whose text is missing.</summary>
    public IEnumerable<string> Missing() => Languages.Where(l => string.IsNullOrWhiteSpace(this[l]));
}
