using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.LOOM;
using Halcyra.UI;

namespace Halcyra.Game;

// The developer debug mode: a menu that jumps to any chapter or scene, an overlay with the film's and the chosen
// variables' state, and a scrubber over the film.
public sealed partial class GameLogic
{
    public const string DEBUG_MENU_ACTION = "Debug1";
    public const string DEBUG_OVERLAY_ACTION = "Debug2";
    public const string DEBUG_MAIN_HEADING = "Debug Menu";
    public const string DEBUG_CHAPTER_SELECT = "Chapter Select";
    public const string DEBUG_SCENE_SELECT = "Scene Select";
    public const string DEBUG_UNLOCK_DIRECTORY = "Unlock All Directory Entries";
    public const double DEBUG_FRAME_STEP = 0.04;

    // Authored references.
    public SceneObject? DebugScreen;
    public Label? DebugHeading;
    public RectTransform? DebugButtonParent;
    public Template? DebugButtonTemplate;
    public SceneObject? DebugUI;
    public Label? DebugSceneInfo;
    public Label? DebugExtraInfo;
    public Slider? DebugSlider;
    public List<string> DebugVariableIds = new();

    private readonly List<SceneObject> _DebugButtons = new();
    private readonly StringBuilder _DebugInfo = new();
    private bool _DebugSliderDragging;

    public bool DebugMenuShown => DebugScreen is { ActiveSelf: true };

    /// <summary>The labels of the debug menu's current page, in order.</summary>
    public IEnumerable<string> DebugButtonLabels
        => _DebugButtons.Where(b => !b.IsDestroyed).Select(b => b.GetComponentInChildren<DebugButtonControl>()?.LabelText ?? b.Name);

    /// <summary>Presses the entry of the debug menu's current page that carries the label.</summary>
    public bool PressDebugButton(string label)
    {
        var button = _DebugButtons.Where(b => !b.IsDestroyed).Select(b => b.GetComponentInChildren<DebugButtonControl>())
            .FirstOrDefault(b => b?.LabelText == label);
        if (button is null) return false;
        button.Press();
        return true;
    }

    private void PrepareDebugInterface()
    {
        HideDebugMenu();
        DebugUI?.SetActive(false);
        if (DebugSlider is not null) DebugSlider.OnValueChanged.AddListener(DebugSliderChanged);
    }

    private void UpdateDebug()
    {
        if (!HUD.DebugMode) return;
        if (WasPressed(DEBUG_MENU_ACTION)) ToggleDebugMenu();
        if (WasPressed(DEBUG_OVERLAY_ACTION)) DebugUI?.SetActive(!DebugUI.ActiveSelf);
        if (DebugUI is not { ActiveInHierarchy: true }) return;
        if (DebugSceneInfo is not null) DebugSceneInfo.Text = Video?.GetDebugInfo() ?? "";
        if (DebugExtraInfo is not null) DebugExtraInfo.Text = VariableInfo();
        if (Video is { IsPlaying: true } && DebugSlider is not null && !_DebugSliderDragging)
        {
            var d = Video.Duration;
            DebugSlider.SetValueWithoutNotify(d == 0 ? 0 : (float)Math.Clamp(Video.CurrentTime / d, 0, 1));
        }
    }

    /// <summary>One line per watched variable: its name and value, or that the story has no such variable.</summary>
    public string VariableInfo()
    {
        _DebugInfo.Clear();
        var variables = _Story.DebugGetVariables();
        foreach (var id in DebugVariableIds)
        {
            if (!variables.TryGetValue(id, out var variable))
            {
                _DebugInfo.Append(CultureInfo.InvariantCulture, $"Unknown variable: {id}\n");
                continue;
            }
            switch (variable.Type)
            {
                case VariableType.Bool:
                    _DebugInfo.Append(CultureInfo.InvariantCulture, $"{variable.Name}: {(variable.BooleanValue ? "True" : "False")}\n");
                    break;
                case VariableType.Number:
                    _DebugInfo.Append(CultureInfo.InvariantCulture, $"{variable.Name}: {variable.NumberValue}\n");
                    break;
                case VariableType.String:
                    _DebugInfo.Append(CultureInfo.InvariantCulture, $"{variable.Name}: {variable.StringValue}\n");
                    break;
            }
        }
        return _DebugInfo.ToString();
    }

    private void ToggleDebugMenu()
    {
        if (DebugMenuShown) HideDebugMenu();
        else ShowDebugMenu();
    }

    private void ShowDebugMenu()
    {
        DebugScreen?.SetActive(true);
        ShowDebugMainMenu();
    }

    private void HideDebugMenu()
    {
        ClearDebugButtons();
        DebugScreen?.SetActive(false);
    }

    public void ShowDebugMainMenu() => DebugPage(DEBUG_MAIN_HEADING, () =>
    {
        AddDebugButton(DEBUG_CHAPTER_SELECT, ShowChapterSelectMenu);
        AddDebugButton(DEBUG_SCENE_SELECT, ShowSceneSelectMenu);
        AddDebugButton(DEBUG_UNLOCK_DIRECTORY, () =>
        {
            DirectoryUnlocked = true;
            HideDebugMenu();
        });
    });

    public void ShowChapterSelectMenu() => DebugPage(DEBUG_CHAPTER_SELECT, () =>
    {
        foreach (var chapter in _Story.DebugGetChapterList())
        {
            var id = chapter.Id;
            AddDebugButton(chapter.Info.Title, () => DebugJump(() => _Story.DebugJumpToChapter(id)));
        }
    });

    public void ShowSceneSelectMenu() => DebugPage(DEBUG_SCENE_SELECT, () =>
    {
        foreach (var node in SceneSelectNodes(_Story.DebugGetNodeList()))
        {
            var id = node.Id;
            AddDebugButton(node.Title + (node.Links.Length > 0 ? " (*)" : ""), () => DebugJump(() => _Story.DebugJumpToNode(id)));
        }
    });

    /// <summary>The Video nodes of a chapter in natural title order (2 before 10).</summary>
    public static IEnumerable<NodeData> SceneSelectNodes(IEnumerable<NodeData> nodes)
        => nodes.Where(n => n.Type == NodeType.Video).OrderBy(n => n.Title, NaturalComparer.Instance);

    private void DebugPage(string heading, Action build)
    {
        ClearDebugButtons();
        if (DebugHeading is not null) DebugHeading.Text = heading;
        build();
        StackDebugButtons();
        LinkDebugButtons();
        var first = _DebugButtons.Select(b => b.GetComponentInChildren<DebugButtonControl>()).FirstOrDefault(b => b is not null);
        if (first is not null && EventSystem.Current is { } es) es.SetSelectedGameObject(first.SceneObject);
    }

    private void AddDebugButton(string label, Action onClick)
    {
        if (DebugButtonTemplate is null) return;
        var obj = DebugButtonTemplate.Instantiate(DebugButtonParent?.SceneObject);
        obj.Name = label;
        if (obj.GetComponentInChildren<DebugButtonControl>() is { } button)
        {
            button.SetLabelText(label);
            button.onClick += onClick;
        }
        _DebugButtons.Add(obj);
    }

    public const float DEBUG_BUTTON_SPACING = 10;

    // One column from the top of the parent, which grows with it so that a long scene list scrolls.
    private void StackDebugButtons()
    {
        var y = 0f;
        foreach (var b in _DebugButtons)
        {
            var rect = RectTransform.Of(b);
            var size = rect.SizeDelta;
            rect.Place(new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(0, y), size);
            y += size.Y + DEBUG_BUTTON_SPACING;
        }
        if (DebugButtonParent is not null) DebugButtonParent.SizeDelta = DebugButtonParent.SizeDelta with { Y = Math.Max(0, y - DEBUG_BUTTON_SPACING) };
    }

    // Up and down through the page with wrap-around.
    private void LinkDebugButtons()
    {
        var buttons = _DebugButtons.Select(b => b.GetComponentInChildren<DebugButtonControl>()).OfType<DebugButtonControl>().ToList();
        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].Navigation = buttons[i].Navigation with
            {
                Mode = NavigationMode.Explicit,
                SelectOnUp = buttons[(i - 1 + buttons.Count) % buttons.Count],
                SelectOnDown = buttons[(i + 1) % buttons.Count],
            };
        }
    }

    private void ClearDebugButtons()
    {
        foreach (var b in _DebugButtons) SceneObject.Destroy(b);
        _DebugButtons.Clear();
    }

    private void DebugJump(Action jump)
    {
        HideChoiceButtons(true);
        Enter(ChoiceWindowPhase.Left);
        Video?.Stop();
        _Autoplay = true;
        _VideoCanSkip = false;
        jump();
        HideDebugMenu();
    }

    public void DebugSliderBeginDrag(PointerEventData? evt)
    {
        Video?.Pause();
        _DebugSliderDragging = true;
    }

    public void DebugSliderEndDrag(PointerEventData? evt) => _DebugSliderDragging = false;

    private void DebugSliderChanged(float value)
    {
        if (!_DebugSliderDragging || Video is null) return;
        if (!Video.IsPaused) Video.Pause();
        Video.SeekTo(Math.Clamp(value, 0, 1) * Video.Duration);
    }

    public void DebugPrevFrame() => DebugStep(-DEBUG_FRAME_STEP);

    public void DebugNextFrame() => DebugStep(DEBUG_FRAME_STEP);

    private void DebugStep(double seconds)
    {
        if (Video is null) return;
        if (!Video.IsPaused) Video.Pause();
        Video.SeekTo(Video.CurrentTime + seconds);
    }

    /// <summary>The film's current time as "mm:ss,fff" on the system clipboard.</summary>
    public void DebugCopyTimestamp()
    {
        var text = TimeSpan.FromSeconds(Video?.CurrentTime ?? 0).ToString(@"mm\:ss\,fff", CultureInfo.InvariantCulture);
        Engine.Clipboard.Text = text;
    }

    public void DebugPauseButton()
    {
        if (Video is null) return;
        if (Video.IsPaused)
        {
            Video.Resume();
            AtmosphereAudio?.Play();
        }
        else
        {
            Video.Pause();
            AtmosphereAudio?.Pause();
        }
    }

    /// <summary>Orders text with its runs of digits compared by value.</summary>
    private sealed partial class NaturalComparer : IComparer<string>
    {
        public static readonly NaturalComparer Instance = new();

        [GeneratedRegex(@"\d+|\D+")]
        private static partial Regex Runs();

        public int Compare(string? x, string? y)
        {
            var a = Runs().Matches(x ?? "");
            var b = Runs().Matches(y ?? "");
            for (var i = 0; i < Math.Min(a.Count, b.Count); i++)
            {
                var (p, q) = (a[i].Value, b[i].Value);
                int c;
                if (char.IsAsciiDigit(p[0]) && char.IsAsciiDigit(q[0]))
                {
                    var (tp, tq) = (p.TrimStart('0'), q.TrimStart('0'));
                    c = tp.Length != tq.Length ? tp.Length.CompareTo(tq.Length) : string.CompareOrdinal(tp, tq);
                }
                else
                {
                    c = string.Compare(p, q, StringComparison.Ordinal);
                }
                if (c != 0) return c;
            }
            return a.Count.CompareTo(b.Count);
        }
    }
}
