using Halcyra.Engine;

namespace Halcyra.Game.Testing;

// The debug lines: the developer's mode, and jumps through its menu to a chapter or a scene.
public sealed partial class TranscriptPlayer
{
    public const Key DEBUG_MENU_KEY = Key.F1;

    private bool m_DebugModeLine;

    private string? SwitchDebugModeOn()
    {
        m_DebugModeLine = true;
        HUD.DebugMode = true;
        m_Output.WriteLine("debug mode on");
        return null;
    }

    // "chapter NAME" or "scene NAME": the menu's key opens it on its main page, then its entries are pressed as a
    // pad's submit presses them; the jump brings the story to a new node.
    private string? DebugJump(string argument)
    {
        if (!HUD.DebugMode) return "the debug mode is off (start the transcript with @debug, or run with --debug)";
        var logic = m_Logic!;
        if (!StepUntil(NodeShowing)) return "the node's film never showed";
        var engine = m_Host!.Engine;
        engine.Post(() => engine.Input.KeyDown(DEBUG_MENU_KEY));
        Step();
        engine.Post(() => engine.Input.KeyUp(DEBUG_MENU_KEY));
        Step();
        if (!logic.DebugMenuShown) return "the debug menu did not open";
        Picture("debug menu");
        var space = argument.IndexOf(' ', StringComparison.Ordinal);
        var page = argument[..space] == "chapter" ? GameLogic.DEBUG_CHAPTER_SELECT : GameLogic.DEBUG_SCENE_SELECT;
        var entry = argument[(space + 1)..].Trim();
        m_Output.WriteLine("  debug menu: " + string.Join(", ", logic.DebugButtonLabels));
        if (!logic.PressDebugButton(page)) return "the debug menu has no entry '" + page + "'";
        Step();
        Picture("debug " + page);
        var labels = logic.DebugButtonNames.ToList();
        var match = labels.FirstOrDefault(l => l == entry || l == entry + " (*)");
        if (match is null) return $"no debug entry '{entry}'; the entries are: {string.Join(", ", labels.Select(l => "'" + l + "'"))}";
        m_Output.WriteLine("  debug jump: " + match);
        logic.PressDebugButton(match);
        Step();
        if (logic.DebugMenuShown) return "the debug menu stayed open after the jump";
        return AwaitNextNode();
    }
}
