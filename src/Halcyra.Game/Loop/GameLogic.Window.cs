using Halcyra.Engine;
using Halcyra.LOOM;

namespace Halcyra.Game;

// The choice window's life, in one place: every write of the window's flags happens here, as a phase is entered.
//
//   Closed --first frame--> Opening --panel in--> Due --window start--> Choosing --pick--> Picked --window end--> Executed
//                                            \--> Playing (no choices)       \--window end--> Executed (default)
//                                                                             \--window end, input or streamer--> Waiting / Held --pick--> Executed
//   a skip, a looping film's pick or a panel that requires input execute at once; a debug jump leaves the window (Left).
//
// A phase sets only the flags it names: the others keep their values, since the last film stays on screen (and its
// panel up) until the next film's first frame.
public sealed partial class GameLogic
{
    private ChoiceWindowPhase _Phase;

    /// <summary>Where the choice window of the node on screen stands.</summary>
    public ChoiceWindowPhase WindowPhase => _Phase;

    private void Enter(ChoiceWindowPhase phase)
    {
        // What each phase sets; a flag a phase does not name keeps its value.
        switch (phase)
        {
            case ChoiceWindowPhase.Closed: _CanShowChoices = false; break;
            case ChoiceWindowPhase.Opening: (_SelectedChoice, _ChoiceExecuted, _PauseWaiting, _HeldForPick, _ReachedEnd) = (null, false, false, false, false); break;
            case ChoiceWindowPhase.Due: _CanShowChoices = true; break;
            case ChoiceWindowPhase.Playing: (_CanShowChoices, _ButtonsActive) = (false, false); break;
            case ChoiceWindowPhase.Choosing: (_CanShowChoices, _ButtonsActive) = (false, true); break;
            case ChoiceWindowPhase.Picked: _ButtonsActive = false; break;
            case ChoiceWindowPhase.Waiting: _PauseWaiting = true; break;
            case ChoiceWindowPhase.Held: (_PauseWaiting, _HeldForPick) = (true, true); break;
            case ChoiceWindowPhase.Executed: (_ButtonsActive, _ChoiceExecuted) = (false, true); break;
            case ChoiceWindowPhase.Left: (_CanShowChoices, _ButtonsActive, _PauseWaiting) = (false, false, false); break;
        }
        _Phase = phase;
    }

    // The panel has faded in: the buttons now (panels that require input, looping films), when the window opens, or
    // never (no choices).
    private void PanelIn(ChoicePanel panel)
    {
        if (panel.RequiresInput || Video is { IsLooping: true }) ShowChoiceButtons();
        else Enter(_Choices.Count > 0 ? ChoiceWindowPhase.Due : ChoiceWindowPhase.Playing);
    }

    // The playing time passed the window's end: the pick (or the default) goes to the story, unless the panel
    // requires input or streamer mode waits for a pick.
    private void PassWindowEnd()
    {
        _ReachedEnd = true;
        if (_ChoiceExecuted) return;
        if (_ActivePanel is { RequiresInput: true })
        {
            Enter(ChoiceWindowPhase.Waiting);
        }
        else if (_PauseChoices && _Choices.Count > 0 && _SelectedChoice is null)
        {
            // Streamer mode holds the picture at the window's end while the pick waits (the film's true last frame
            // is its fade to black); the pick plays the next film at once.
            Video?.Pause();
            Enter(ChoiceWindowPhase.Held);
        }
        else
        {
            ExecuteChoice(false);
        }
    }

    // A debug jump or a story reload leaves the window as it stands: no buttons, no waiting, the film stopped; the
    // node the story goes to starts by itself. A reload also forgets the pick, which belonged to the old story.
    private void LeaveWindow(bool forgetPick = false)
    {
        HideChoiceButtons(true);
        Enter(ChoiceWindowPhase.Left);
        Video?.Stop();
        _Autoplay = true;
        _VideoCanSkip = false;
        if (forgetPick) _SelectedChoice = null;
    }

    // The node's film cannot be played: the story moves on by the given way, as if it had been picked.
    private void PickWithoutFilm(StoryChoice choice)
    {
        _SelectedChoice = choice;
        _ChoiceExecuted = false;
        _Phase = ChoiceWindowPhase.Picked;
    }

    // A held film has no end to wait for any more.
    private void ReleaseHold() => _HeldForPick = false;
}
