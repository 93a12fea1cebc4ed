namespace Halcyra.Game;

/// <summary>Where the choice window of the node on screen stands in its life (see <see cref="GameLogic"/>).</summary>
public enum ChoiceWindowPhase
{
    /// <summary>No window: before the first film, or the next node's film is opening while the last one plays out.</summary>
    Closed,
    /// <summary>The node's first frame is up and its panel fades in.</summary>
    Opening,
    /// <summary>The panel is in; the buttons appear when the playing time passes the window's start.</summary>
    Due,
    /// <summary>The film plays with no buttons: the node has no choices, or they could not be shown or were withdrawn.</summary>
    Playing,
    /// <summary>The buttons are shown, with the countdown.</summary>
    Choosing,
    /// <summary>A pick is made; it goes to the story at the window's end, or once the panel has faded out.</summary>
    Picked,
    /// <summary>The window has ended and the game waits for the player's pick.</summary>
    Waiting,
    /// <summary>As <see cref="Waiting"/>, with the picture held at the window's end (streamer mode).</summary>
    Held,
    /// <summary>The choice has gone to the story; the film plays on to its end.</summary>
    Executed,
    /// <summary>A debug jump left the window without a choice.</summary>
    Left,
}
