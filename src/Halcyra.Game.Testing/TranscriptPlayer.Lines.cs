using System.Globalization;
using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game.Testing;

// The node lines: reach the named node, then act on it.
public sealed partial class TranscriptPlayer
{
    private static readonly string[] s_LinesThatMatter =
    [
        "StoryChapterChanged ", "ChoiceButtonPressed ", "[Story] MakeChoice", "StoryFinished", "GameOver",
        "[SceneManager] ", "[HUD] SceneLoaded ", "StoryEvent ",
    ];

    private void Logged(LogEntry entry)
    {
        if (entry.Type == LogType.Exception) m_Exceptions++;
        var message = entry.Message;
        if (message.StartsWith("ChoiceButtonPressed ", StringComparison.Ordinal)) m_ButtonPresses++;
        var matters = entry.Type is LogType.Error or LogType.Exception or LogType.Warning
                      || s_LinesThatMatter.Any(p => message.StartsWith(p, StringComparison.Ordinal));
        // Waiting for a film is a per-frame warning: it says nothing new after the first.
        if (!matters || message == "Waiting for video to be ready" && m_LastLogged == message) return;
        m_LastLogged = message;
        var level = entry.Type switch
        {
            LogType.Error => "error",
            LogType.Exception => "exception",
            LogType.Warning => "warning",
            _ => "log",
        };
        m_Output.WriteLine($"  {level}: {message}");
    }

    private string? m_LastLogged;
    private int m_ButtonPresses;

    private string? PlayNodeLine(TranscriptLine line)
    {
        if (m_Logic is null) return "no game is running (start with @new or @continue)";
        var failure = ReachNode(line.NodeTitle!);
        if (failure is not null) return failure;
        return line.Action switch
        {
            TranscriptAction.Choose => Choose(line.Argument!) ?? AwaitNextNode(),
            TranscriptAction.Wait => AwaitNextNode(),
            TranscriptAction.Skip => Skip(),
            TranscriptAction.Pause => Pause(),
            TranscriptAction.Resume => Resume(),
            TranscriptAction.Pad => PadMoves(line.Argument!) ?? AwaitNextNode(),
            TranscriptAction.Read => ReadToEnd(),
            TranscriptAction.DebugJump => DebugJump(line.Argument!),
            TranscriptAction.Download => AwaitDownload(),
            TranscriptAction.Shot => NodeTourStop(line.Argument!, line.At),
            _ => "unexpected action " + line.Action,
        };
    }

    // The node the story rests on must be the named one (or one of several titles separated by " || ", for random
    // nodes): either it is already current, or it is the next node reached.
    private string? ReachNode(string title)
    {
        var logic = m_Logic!;
        var titles = title.Split(" || ", StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (m_NodeCursor > 0 && m_NodeCursor == m_NodesReached.Count && titles.Contains(logic.CurrentNode?.Title)) return null;
        if (!StepUntil(() => m_NodesReached.Count > m_NodeCursor || logic.IsGameOver))
            return $"no node reached within {MAX_FRAMES_PER_LINE} frames (expected '{title}')";
        if (m_NodesReached.Count <= m_NodeCursor) return $"the game ended (expected '{title}')";
        var reached = m_NodesReached[m_NodeCursor];
        m_NodeCursor++;
        return titles.Contains(reached) ? null : $"expected node '{title}', reached '{reached}'";
    }

    // A pick (or the window's end) leads the story on: the next node is reached, and saved, while this film plays on.
    private string? AwaitNextNode()
    {
        var logic = m_Logic!;
        if (!StepUntil(() => m_NodesReached.Count > m_NodeCursor || logic.StoryFinished))
            return $"the story did not move on within {MAX_FRAMES_PER_LINE} frames";
        return null;
    }

    // The node's own film is showing once its panel is switched in at its first frame.
    private bool NodeShowing() => m_Logic is { } l && l.ActivePanel is not null && l.ShowingNode == l.CurrentNode;

    private string? Choose(string choice)
    {
        var logic = m_Logic!;
        var node = logic.CurrentNode;
        if (!StepUntil(() => logic.CurrentNode != node || NodeShowing() && logic.ButtonsActive && logic.ActivePanel!.Buttons.Count > 0 && ButtonsReady(logic.ActivePanel))
            || logic.CurrentNode != node)
            return "the choice buttons did not appear on this node";
        var buttons = logic.ActivePanel!.Buttons;
        ChoiceButton? button;
        if (choice.StartsWith('#') && int.TryParse(choice[1..], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            button = n >= 1 && n <= buttons.Count ? buttons[n - 1] : null;
        else
            button = buttons.FirstOrDefault(b => ButtonText(logic, b) == choice);
        if (button is null)
            return $"no button '{choice}'; the buttons are: {string.Join(", ", buttons.Select(b => "'" + ButtonText(logic, b) + "'"))}";
        if (!button.Interactable) return $"the button '{choice}' is disabled";
        // On an ordinary panel a pick is carried out at the window's end wherever in the window it is made, so the
        // press may wait for the middle of the first countdown to be pictured.
        if (WantsMidCountdown(logic) && !StepUntil(() => m_ShotsTaken.Contains(MID_COUNTDOWN_SHOT) || logic.CurrentNode != node || !logic.ButtonsActive)
            || logic.CurrentNode != node)
            return "the window closed before the button was pressed";
        // With every node pictured, the press waits for the picture of the node's choices too (taken well before the
        // window's end), and the confirmed pick is pictured a moment after the press.
        if (m_Options.ScreenshotEveryNode && Shooting
            && !StepUntil(() => ChoicesShotTaken(logic) || logic.CurrentNode != node || !logic.ButtonsActive) || logic.CurrentNode != node)
            return "the window closed before the button was pressed";
        m_Output.WriteLine($"  press: {ButtonText(logic, button)}");
        if (m_Options.ScreenshotEveryNode) ShotAfterPress(logic);
        if (m_Device == TranscriptDevice.Mouse) return ClickButton(button);
        if (m_Device != TranscriptDevice.Any) return DevicePress(button);
        return m_Options.PressWithPointer ? ClickButton(button) : PressButton(button);
    }

    private static bool InDeadZone(GameLogic logic)
    {
        var t = logic.Video!.CurrentTime;
        return !logic.ButtonsActive && t >= logic.ChoiceStartTime - GameLogic.TRANSITION_DURATION && t <= logic.ChoiceStartTime;
    }

    private static string ButtonText(GameLogic logic, ChoiceButton button)
        => button.Index == -1 ? "Default" : logic.Choices.FirstOrDefault(c => c.index == button.Index)?.englishText ?? button.SceneObject.Name;

    private const int SKIP_FRAMES = 600;

    private string? Skip()
    {
        var logic = m_Logic!;
        var node = logic.CurrentNode;
        // Within the last second before the window a skip does nothing, so the press waits until it can act.
        if (!StepUntil(() => logic.CurrentNode != node || NodeShowing() && logic.SkipAllowed && !InDeadZone(logic)) || logic.CurrentNode != node)
            return "skipping never became possible on this node";
        var before = logic.Video!.CurrentTime;
        var seeks = logic.Choices.Count > 0 && !logic.ButtonsActive && !logic.ChoiceExecuted
                    && before < logic.ChoiceStartTime - GameLogic.TRANSITION_DURATION;
        m_Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  skip at {before:F2} s: {(seeks ? $"the film jumps to the window at {logic.ChoiceStartTime:F2} s" : "the choice is taken")}"));
        if (m_Device == TranscriptDevice.Pad) TapPad(GamepadButton.West);
        else if (m_Device == TranscriptDevice.Keyboard) Tap(Key.Tab);
        else logic.SkipButtonPressed();
        Step();
        // Ten seconds: in the window a seek on a loaded machine can take several (headless it takes a few frames).
        // A seek that lands in a short window may see it run out and the story move on before a frame here looks:
        // the next film's time then says nothing of this one's.
        var done = seeks
            ? StepUntil(() => logic.CurrentNode != node || logic.Video.CurrentTime >= logic.ChoiceStartTime - 0.05, SKIP_FRAMES)
            : StepUntil(() => logic.ChoiceExecuted || logic.CurrentNode != node, SKIP_FRAMES);
        return done ? null : "the skip did nothing";
    }

    private string? Pause()
    {
        var logic = m_Logic!;
        if (!StepUntil(() => NodeShowing() && logic.Video is { IsPlaying: true } && logic.Video.CurrentTime > 0.5))
            return "the film never played";
        if (m_Device == TranscriptDevice.Pad) TapPad(GamepadButton.Start);
        else if (m_Device == TranscriptDevice.Keyboard) Tap(Key.P);
        else logic.PauseButtonPressed();
        var hud = HUD.Instance!;
        if (!StepUntil(() => hud.IsPaused && !hud.IsPauseMenuChanging, 120)) return "the pause menu did not open";
        var before = logic.Video!.CurrentTime;
        StepSeconds(1);
        var after = logic.Video.CurrentTime;
        if (Math.Abs(after - before) > 1e-6 || Time.TimeScale != 0)
            return string.Create(CultureInfo.InvariantCulture, $"the film moved while paused ({before:F3} s -> {after:F3} s)");
        m_Output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  paused at {before:F2} s"));
        return null;
    }

    private string? Resume()
    {
        var hud = HUD.Instance!;
        if (!hud.IsPaused) return "the game is not paused";
        var logic = m_Logic!;
        var before = logic.Video!.CurrentTime;
        hud.UnpauseGame(true);
        if (!StepUntil(() => !hud.IsPaused && !hud.IsPauseMenuChanging, 120)) return "the game did not resume";
        StepSeconds(0.5);
        if (logic.Video.CurrentTime <= before) return "the film did not go on after resuming";
        m_Output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  resumed at {before:F2} s"));
        return null;
    }

    private string? ExpectEnd()
    {
        var logic = m_Logic;
        if (logic is null) return "no game is running";
        if (!StepUntil(() => logic.IsGameOver)) return "the game did not end";
        var scenes = SceneManager.Instance!;
        if (!StepUntil(() => !scenes.IsLoading && scenes.CurrentScene == SceneManager.FRONTEND_SCENE, 600))
            return "the front end was not loaded after the end";
        m_Output.WriteLine("game over: back in " + scenes.CurrentScene);
        m_Logic = null;
        return null;
    }

    // Buttons take presses once their group has faded in (the group is then interactable).
    private static bool ButtonsReady(ChoicePanel panel)
        => panel.Buttons.All(b => !b.Interactable || b.IsInteractable());

    private static string PathOf(SceneObject obj) => obj.Parent is { } parent ? PathOf(parent) + "/" + obj.Name : obj.Name;

    // The button is pressed the way a pad or keyboard submit presses it.
    private string? PressButton(ChoiceButton button)
    {
        button.OnSubmit(null);
        Step();
        return null;
    }

    // A left click on the button's centre, fed into the raw input at the start of two frames (down, then up), so the
    // event system finds what is under the pointer as it would for a player's mouse.
    private string? ClickButton(ChoiceButton button)
    {
        var canvas = Canvas.RootOf(button.SceneObject);
        if (canvas is null) return "the button is on no canvas";
        var rect = RectTransform.Of(button.SceneObject).WorldRect;
        var point = new Vector2(rect.CenterX, rect.CenterY) * canvas.ScaleFactor;
        var engine = m_Host!.Engine;
        var presses = m_ButtonPresses;
        engine.Post(() =>
        {
            engine.Input.MouseMove(point.X, point.Y);
            engine.Input.MouseButtonChange(MouseButton.Left, true);
        });
        Step();
        engine.Post(() => engine.Input.MouseButtonChange(MouseButton.Left, false));
        Step();
        if (m_ButtonPresses > presses) return null;
        var hits = EventSystem.Current?.RaycastAll(point).Select(g => PathOf(g.SceneObject)).Take(3) ?? [];
        return string.Create(CultureInfo.InvariantCulture,
            $"the click at ({point.X:F0}, {point.Y:F0}) px did not press the button; under the pointer: {string.Join(", ", hits)}");
    }
}
