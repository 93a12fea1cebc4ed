namespace Halcyra.Game;

/// <summary>One offered choice as a choice panel sees it.</summary>
public sealed class ChoiceData
{
    /// <summary>Position in the story's choice list; -1 is the default choice.</summary>
    public int index = -1;

    /// <summary>The choice text as authored (trimmed).</summary>
    public string englishText = "";

    /// <summary>Localisation id of the text, or null.</summary>
    public string? localizationId;

    /// <summary>The choice may be taken.</summary>
    public bool enabled;

    public override string ToString() => $"{index}: {englishText}{(enabled ? "" : " (disabled)")}";
}
