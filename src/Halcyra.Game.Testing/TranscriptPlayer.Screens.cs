/*
 * Carries out transcript lines by acting as the player: it feeds pad events into the engine's
 * input, steps frames, and reads the resulting state from the panels and the event system.
 * PadMoves, ReadToEnd and VisitDirectory share one contract: null means the line passed, and a
 * string says what went wrong. Input is posted to the engine, so a frame must be stepped before
 * its effect can be read. Waits go through StepUntil with a condition, and Picture records what is
 * on screen along the way.
 */
using System.Globalization;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;

namespace Halcyra.Game.Testing;

// The special screens' lines: pad moves between hotspots, reading a page to its end, and the directory.
public sealed partial class TranscriptPlayer
{
    private const int TRANSCRIPT_PAD = 9001;

    /// <summary>
    /// Null until Pad is first called; the posted action in Pad fills it in.
    /// </summary>
    private Gamepad? m_Pad;

    // A pad of the transcript's own, plugged into the engine's raw input the way a real one arrives.
    private int Pad()
    {
        var engine = m_Host!.Engine;
        // Tests membership as well as null, because a pad kept from another engine is non-null but
        // unknown to this one, and must then be added again.
        if (m_Pad is null || !engine.Input.Gamepads.Contains(m_Pad))
        {
            engine.Post(() => m_Pad = engine.Input.AddGamepad(TRANSCRIPT_PAD, "Transcript pad", GamepadLayout.Xbox));
            // The posted action assigns m_Pad, so a frame has to run before the id is used for
            // button or axis changes.
            Step();
        }
        return TRANSCRIPT_PAD;
    }

    // A press in one frame and the release in the next, as a quick tap on the pad.
    private void Tap(GamepadButton button)
    {
        var engine = m_Host!.Engine;
        // Fetched before the press is posted, since the first call may step a frame of its own to
        // plug the pad in.
        var id = Pad();
        engine.Post(() => engine.Input.GamepadButtonChange(id, button, true));
        Step();
        engine.Post(() => engine.Input.GamepadButtonChange(id, button, false));
        Step();
    }

    /// <summary>
    /// The stick stays where it is put until the next call, so a caller has to send (0, 0) to let
    /// go. Both axes go in one posted action and change together. Positive y is down: ReadToEnd
    /// uses (0, 1) to reach the bottom of a page.
    /// </summary>
    private void HoldStick(float x, float y)
    {
        var engine = m_Host!.Engine;
        var id = Pad();
        engine.Post(() =>
        {
            engine.Input.GamepadAxisChange(id, GamepadAxis.LeftX, x);
            engine.Input.GamepadAxisChange(id, GamepadAxis.LeftY, y);
        });
        Step();
    }

    // With screenshots, a picture of what the line is looking at (taken after the next frame).
    private void Picture(string what)
    {
        if (m_Touring)
        {
            Step();
            // The right side of ??= runs only while no failure is recorded. The first failure is
            // therefore kept, and later calls neither audit nor advance the counter.
            m_TourFailure ??= Audit(string.Create(CultureInfo.InvariantCulture, $"screen-{++m_ScreenShots:D2}-{Slug(what)}"));
            return;
        }
        if (!Shooting) return;
        // The running number keeps names apart, as Due ignores a name already taken or waiting:
        // with the counter at 2, "directory hub" becomes screen-03-directory-hub.png.
        Due(string.Create(CultureInfo.InvariantCulture, $"screen-{++m_ScreenShots:D2}-{Slug(what)}.png"));
        Step();
    }

    private int m_ScreenShots;

    /// <summary>
    /// Falls back to "nothing" when there is no event system or no selection, so PadMoves can
    /// compare and print the result without null checks.
    /// </summary>
    private static string SelectedName() => EventSystem.Current?.CurrentSelectedObject?.Name ?? "nothing";

    // "pad right right submit": waits for the hotspots, then moves the selection with the pad's cross and presses
    // the selected one with the south button; every move must land on another hotspot of the panel.
    private string? PadMoves(string moves)
    {
        var logic = m_Logic!;
        var node = logic.CurrentNode;
        // The wait also ends when the story moves to another node, so a film that runs on doesn't
        // use up the whole wait. The test after it turns that case into a failure, leaving only a
        // ready panel with a selection to pass.
        if (!StepUntil(() => logic.CurrentNode != node || NodeShowing() && logic.ButtonsActive && logic.ActivePanel!.Buttons.Count > 0
                && ButtonsReady(logic.ActivePanel) && EventSystem.Current?.CurrentSelectedObject is not null) || logic.CurrentNode != node)
            return "no button of this node was selected";
        var panel = logic.ActivePanel!;
        m_Output.WriteLine("  selected: " + SelectedName());
        Picture(node!.Title + " hotspots");
        foreach (var move in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (move == "submit")
            {
                var selected = EventSystem.Current?.CurrentSelectedObject?.GetComponent<ChoiceButton>();
                if (selected is null || !panel.Buttons.Contains(selected)) return "the selection is on no button of the panel: " + SelectedName();
                m_Output.WriteLine("  pad submit: " + ButtonText(logic, selected));
                // The counter is read before the tap, so an increase shows that this submit
                // pressed a button. Submit returns either way, and moves written after it are not
                // played.
                var presses = m_ButtonPresses;
                Tap(GamepadButton.South);
                return m_ButtonPresses > presses ? null : "the pad's submit pressed nothing";
            }
            var button = move switch
            {
                "left" => GamepadButton.DPadLeft,
                "right" => GamepadButton.DPadRight,
                "up" => GamepadButton.DPadUp,
                "down" => GamepadButton.DPadDown,
                _ => (GamepadButton?)null,
            };
            if (button is null) return "unknown pad move '" + move + "' (left, right, up, down, submit)";
            var before = SelectedName();
            Tap(button.Value);
            StepSeconds(0.1);
            m_Output.WriteLine($"  pad {move}: {before} -> {SelectedName()}");
            Picture(node!.Title + " " + SelectedName());
            // Movement is judged by name: a selection still called the same after the tap counts
            // as not moved.
            if (SelectedName() == before) return $"moving {move} from '{before}' selected nothing else";
        }
        return "the pad moves end without a submit";
    }

    // Holds the stick down on a read-me page until its text is at the end, then lets go.
    private string? ReadToEnd()
    {
        var logic = m_Logic!;
        var node = logic.CurrentNode;
        if (!StepUntil(() => logic.CurrentNode != node || NodeShowing() && logic.ActivePanel is ReadMePanel { ScrollArea: not null }) || logic.CurrentNode != node)
            return "no read-me page is shown on this node";
        var page = (ReadMePanel)logic.ActivePanel!;
        var scroll = page.ScrollArea!;
        var (content, viewport) = scroll.Bounds();
        // The one-unit margin absorbs rounding: content of 1000.5 in a viewport of 1000 counts as
        // fitting. A page that fits fails the line, since scrolling could not be shown.
        if (content.Height <= viewport.Height + 1) return "the text fits the page: there is nothing to scroll";
        Picture(node!.Title + " top");
        var start = m_Host!.Engine.Time.UnscaledTime;
        HoldStick(0, 1);
        var reached = StepUntil(() => scroll.VerticalNormalizedPosition <= 0.001f || logic.CurrentNode != node, 1200);
        // Let go before the result is judged, so a failing line doesn't leave the stick held for
        // the lines after it.
        HoldStick(0, 0);
        Picture(node!.Title + " end");
        // The wait also succeeds when the node changes, so the position is checked again; 0 is the
        // bottom of the page.
        if (!reached || scroll.VerticalNormalizedPosition > 0.001f) return "the page did not scroll to its end while the film played";
        m_Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  read to the end: {content.Height - viewport.Height:F0} units scrolled in {m_Host.Engine.Time.UnscaledTime - start:F2} s"));
        return null;
    }

    // From the front end: the hub, a document in the viewer and back, an object turned and back, then the main menu.
    private string? VisitDirectory()
    {
        if (m_Host is null) return "the game is not running";
        var scenes = SceneManager.Instance!;
        if (!StepUntil(() => !scenes.IsLoading && scenes.CurrentScene == SceneManager.FRONTEND_SCENE, 600)) return "not in the front end";
        var menu = HUD.Instance!.Menu!;
        if (!StepUntil(() => menu.CurrentPanel is { SceneObject.Name: DirectoryMenus.MAIN_MENU_PANEL, IsInteractable: true }, 1200))
            return "the main menu did not open";
        DirectoryMenus.Open();
        if (!StepUntil(() => menu.CurrentPanel is DirectoryPanel { IsInteractable: true }, 300)) return "the directory did not open";
        m_Output.WriteLine("directory: open");
        StepSeconds(0.3);
        Picture("directory hub");

        // The cast relies on the wait above. This reference is kept for opening the objects and
        // story pages later, after cancel has led back to the hub.
        var hub = (DirectoryPanel)menu.CurrentPanel!;
        hub.Readables();
        if (!StepUntil(() => menu.CurrentPanel is ReadableMenuPanel { IsInteractable: true }, 300)) return "the documents page did not open";
        var documents = (ReadableMenuPanel)menu.CurrentPanel!;
        var unlocked = documents.Entries.Where(e => e.Unlocked).ToList();
        m_Output.WriteLine($"  documents: {unlocked.Count} of {documents.Entries.Count()} found ({string.Join(", ", unlocked.Select(e => e.SceneObject.Name))})");
        if (unlocked.Count == 0) return "no document was found";
        // Opened by a direct call, with no event data; the closing goes through real pad input, so
        // cancel is what gets exercised.
        unlocked[0].OnSubmit(null);
        Step();
        if (documents.Shown != unlocked[0]) return "the document did not open in the viewer";
        StepSeconds(0.3);
        Picture("directory " + unlocked[0].SceneObject.Name);
        Tap(GamepadButton.East);
        // The viewer must be closed before the second East, which is meant to leave the documents
        // page.
        if (!StepUntil(() => documents.Shown is null, 60)) return "cancel did not close the document";
        m_Output.WriteLine("  viewer: " + unlocked[0].SceneObject.Name + " read and closed");
        Tap(GamepadButton.East);
        if (!StepUntil(() => menu.CurrentPanel is DirectoryPanel { IsInteractable: true }, 300)) return "cancel on the documents did not return to the hub";

        hub.Objects();
        if (!StepUntil(() => menu.CurrentPanel is InspectionMenuPanel { IsInteractable: true }, 300)) return "the objects page did not open";
        var objects = (InspectionMenuPanel)menu.CurrentPanel!;
        var found = objects.Entries.Where(e => e.Unlocked).ToList();
        m_Output.WriteLine($"  objects: {found.Count} of {objects.Entries.Count()} found ({string.Join(", ", found.Select(e => e.SceneObject.Name))})");
        // Finding no object is accepted and skips the viewer, whereas finding no document ends the
        // visit with a failure.
        if (found.Count > 0)
        {
            found[0].OnSubmit(null);
            Step();
            if (objects.Shown != found[0]) return "the object did not open in the viewer";
            Picture("directory " + found[0].SceneObject.Name + " front");
            HoldStick(1, 0);
            StepSeconds(0.5);
            HoldStick(0, 0);
            Picture("directory " + found[0].SceneObject.Name + " turned");
            // Read while the viewer is still open. Any rotation other than identity passes;
            // direction and angle are not checked.
            var turned = Transform3D.Of(objects.ObjectParent!).LocalRotation;
            if (turned == System.Numerics.Quaternion.Identity) return "the stick did not turn the object";
            Tap(GamepadButton.East);
            if (!StepUntil(() => objects.Shown is null, 60)) return "cancel did not close the object";
            m_Output.WriteLine("  viewer: " + found[0].SceneObject.Name + " turned and closed");
        }
        // The keyboard's Esc here, so cancel is walked on both devices and the story board's picture shows the
        // keyboard's glyph on its Back (the pad's B shows after the pad, as on every page).
        Tap(Key.Escape);
        if (!StepUntil(() => menu.CurrentPanel is DirectoryPanel { IsInteractable: true }, 300)) return "cancel on the objects did not return to the hub";

        hub.Story();
        if (!StepUntil(() => menu.CurrentPanel is StoryGridPanel { IsInteractable: true }, 300)) return "the story board did not open";
        StepSeconds(0.3);
        Picture("directory story board");
        Tap(GamepadButton.East);
        if (!StepUntil(() => menu.CurrentPanel is DirectoryPanel { IsInteractable: true }, 300)) return "cancel on the story board did not return to the hub";
        // The last cancel leaves the hub, so a successful visit ends on the main menu where it
        // began.
        Tap(GamepadButton.East);
        if (!StepUntil(() => menu.CurrentPanel is { SceneObject.Name: DirectoryMenus.MAIN_MENU_PANEL, IsInteractable: true }, 300))
            return "cancel on the hub did not return to the main menu";
        m_Output.WriteLine("directory: closed, back in the main menu");
        return null;
    }
}
