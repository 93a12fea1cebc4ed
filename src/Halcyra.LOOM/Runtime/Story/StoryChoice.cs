namespace Halcyra.LOOM;

/// <summary>A choice offered at the resting node: one of its links, or the default choice.</summary>
public sealed class StoryChoice
{
    public const string DEFAULT_ID = "default";
    public const string DEFAULT_TEXT = "Default";

    /// <summary>Id of the node the choice leads to.</summary>
    internal string Target;

    internal StoryChoice(string id, string text, string target, bool enabled, int localizationId)
    {
        Id = id;
        Text = text;
        Target = target;
        Enabled = enabled;
        LocalizationId = localizationId;
    }

    /// <summary>The link's id, or "default".</summary>
    public string Id { get; internal set; }

    /// <summary>The link's text, or "Default".</summary>
    public string Text { get; internal set; }

    /// <summary>The link's conditions hold (always true for the default choice).</summary>
    public bool Enabled { get; internal set; }

    /// <summary>Id of the localised text; -1 for the default choice.</summary>
    public int LocalizationId { get; internal set; }

    public override string ToString() => Id + " (" + Text + ")";
}
