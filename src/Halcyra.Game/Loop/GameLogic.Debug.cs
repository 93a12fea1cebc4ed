using System.Text;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.LOOM;

namespace Halcyra.Game;

// The developer debug mode's fields and click actions; what they do is in DebugTools.
public sealed partial class GameLogic
{
    public const string DEBUG_MENU_ACTION = "Debug1";
    public const string DEBUG_OVERLAY_ACTION = "Debug2";
    public const string DEBUG_MAIN_HEADING = "Debug Menu";
    public const string DEBUG_CHAPTER_SELECT = "Chapter Select";
    public const string DEBUG_SCENE_SELECT = "Scene Select";
    public const string DEBUG_UNLOCK_DIRECTORY = "Unlock All Directory Entries";
    public const string DEBUG_MAIN_HEADING_KEY = "Debug_Menu";
    public const string DEBUG_CHAPTER_SELECT_KEY = "Debug_ChapterSelect";
    public const string DEBUG_SCENE_SELECT_KEY = "Debug_SceneSelect";
    public const string DEBUG_UNLOCK_DIRECTORY_KEY = "Debug_UnlockDirectory";
    public const string DEBUG_PAUSE_KEY = "Debug_Pause";
    public const string DEBUG_COPY_TIME_KEY = "Debug_CopyTime";
    public const string DEBUG_UNKNOWN_VARIABLE_KEY = "Debug_UnknownVariable";
    public const double DEBUG_FRAME_STEP = 0.04;
    public const float DEBUG_BUTTON_SPACING = 10;

    // Authored references.
    public SceneObject? DebugScreen;
    public Label? DebugHeading;
    public RectTransform? DebugButtonParent;
    public Template? DebugButtonTemplate;
    public SceneObject? DebugUI;
    public Label? DebugSceneInfo;
    public Label? DebugExtraInfo;
    public Slider? DebugSlider;
    /// <summary>
    /// Ids to watch; VariableInfo writes their lines in this order.
    /// </summary>
    public List<string> DebugVariableIds = new();

    private readonly List<SceneObject> _DebugButtons = new();
    private readonly StringBuilder _DebugInfo = new();
    private DebugTools? _DebugTools;

    private DebugTools Debugging => _DebugTools ??= new DebugTools(this, _DebugButtons, _DebugInfo);

    public bool DebugMenuShown => DebugScreen is { ActiveSelf: true };

    /// <summary>The labels of the debug menu's current page, in order.</summary>
    public IEnumerable<string> DebugButtonLabels => Debugging.ButtonLabels;

    /// <summary>The names of the debug menu's current entries (their English labels), in order.</summary>
    public IEnumerable<string> DebugButtonNames => Debugging.ButtonNames;

    /// <summary>Presses the entry of the debug menu's current page that carries the label.</summary>
    public bool PressDebugButton(string label) => Debugging.Press(label);

    /// <summary>One line per watched variable: its name and value, or that the story has no such variable.</summary>
    public string VariableInfo() => Debugging.VariableInfo();

    public void ShowDebugMainMenu() => Debugging.ShowMainMenu();

    public void ShowChapterSelectMenu() => Debugging.ShowChapterSelectMenu();

    public void ShowSceneSelectMenu() => Debugging.ShowSceneSelectMenu();

    /// <summary>The Video nodes of a chapter in natural title order (2 before 10).</summary>
    public static IEnumerable<NodeData> SceneSelectNodes(IEnumerable<NodeData> nodes) => DebugTools.SceneSelectNodes(nodes);

    public void DebugSliderBeginDrag(PointerEventData? evt) => Debugging.BeginDrag();

    public void DebugSliderEndDrag(PointerEventData? evt) => Debugging.EndDrag();

    public void DebugPrevFrame() => Debugging.Step(-DEBUG_FRAME_STEP);

    public void DebugNextFrame() => Debugging.Step(DEBUG_FRAME_STEP);

    /// <summary>The film's current time as "mm:ss,fff" on the system clipboard.</summary>
    public void DebugCopyTimestamp() => Engine.Clipboard.Text = Debugging.Timestamp();

    public void DebugPauseButton() => Debugging.TogglePause();

    private void PrepareDebugInterface() => Debugging.Prepare();

    private void UpdateDebug() => Debugging.Update();

    internal void DebugJump(Action jump)
    {
        LeaveWindow();
        jump();
        Debugging.HideMenu();
    }
}
