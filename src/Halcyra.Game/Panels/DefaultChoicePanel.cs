namespace Halcyra.Game;

/// <summary>The game's default in-film panel: a <see cref="ChoicePanel"/> without changes.</summary>
public sealed class DefaultChoicePanel : ChoicePanel
{
}
