/*
 * Draws developer menu pages, a state overlay and a film scrubber on top of the running game,
 * using scene objects that belong to the GameLogic passed in. Prepare hides both screens and hooks
 * up the slider; Update then polls the two debug keys and refreshes the overlay while it is
 * visible. A menu page is built by Page, which empties the shared button list, lets a callback
 * refill it through AddButton, then stacks, links and selects the entries. Scene and chapter
 * entries jump through GameLogic.DebugJump, which leaves the choice window, runs the jump and
 * calls back into HideMenu. The drag flag decides whether the slider follows the film or the film
 * follows the slider.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.LOOM;
using Halcyra.UI;
using Halcyra.Video;

namespace Halcyra.Game;

/// <summary>The game loop's developer debug mode: the menu that jumps to any chapter or scene, the overlay with the
/// film's and the watched variables' state, and the scrubber over the film. It works on the loop's authored debug
/// references and its button list; a jump goes back to the loop, which leaves the choice window.</summary>
internal sealed partial class DebugTools(GameLogic logic, List<SceneObject> buttons, StringBuilder info)
{
    private readonly GameLogic _Logic = logic;
    /// <summary>
    /// The same list instance that GameLogic holds: pages are filled and emptied in place, so it
    /// holds just the page on show.
    /// </summary>
    private readonly List<SceneObject> _DebugButtons = buttons;
    private readonly StringBuilder _DebugInfo = info;
    /// <summary>
    /// Set between BeginDrag and EndDrag. While it is set Update leaves the slider alone and
    /// SliderChanged may seek.
    /// </summary>
    private bool _SliderDragging;

    /// <summary>The labels of the menu's current page, in order, as shown in the current language.</summary>
    public IEnumerable<string> ButtonLabels
        => _DebugButtons.Where(b => !b.IsDestroyed).Select(b => b.GetComponentInChildren<DebugButtonControl>()?.LabelText ?? b.Name);

    /// <summary>The entries of the menu's current page by name (the English label), in order.</summary>
    public IEnumerable<string> ButtonNames => _DebugButtons.Where(b => !b.IsDestroyed).Select(b => b.Name);

    /// <summary>Presses the entry of the menu's current page that carries the label or the name.</summary>
    public bool Press(string label)
    {
        // The entry is looked up completely before it is pressed, because its click action may
        // open another page or hide the menu, and both clear the list being searched. The name is
        // the English label, so a caller can find a chapter whatever the current language.
        var button = _DebugButtons.Where(b => !b.IsDestroyed)
            .FirstOrDefault(b => b.Name == label || b.GetComponentInChildren<DebugButtonControl>()?.LabelText == label)
            ?.GetComponentInChildren<DebugButtonControl>();
        if (button is null) return false;
        button.Press();
        return true;
    }

    /// <summary>A developer text in the current language; the English one where the language has none.</summary>
    public static string Text(string key, string english)
        => LocalizationSystem.Instance?.TryGetText(key, out var text, true) == true && !string.IsNullOrEmpty(text) ? text : english;

    // Directional isolates keep a film's name and a time in their own order inside right-to-left text.
    private const char FIRST_STRONG_ISOLATE = '\u2068';
    private const char POP_ISOLATE = '\u2069';

    /// <summary>The film players' state in the current language: one line per player with its film, what it is
    /// doing and its time.</summary>
    public static string FilmState(VideoSourceComponent? video)
    {
        if (video is null) return "";
        var text = new StringBuilder();
        // A sequence has two players, so it gives two lines, each closed by a line break; a single
        // film gives one line with none.
        if (video is VideoTextureSequence sequence)
        {
            PlayerState(text, 1, sequence.m_Video1).Append('\n');
            PlayerState(text, 2, sequence.m_Video2).Append('\n');
        }
        else PlayerState(text, 1, video);
        return text.ToString();
    }

    private static StringBuilder PlayerState(StringBuilder text, int number, VideoSourceComponent? player)
    {
        // The number is put in with Replace rather than string.Format, so a translation with a
        // missing placeholder or a stray brace still yields text instead of an exception.
        var head = Text("Debug_Player", "Video{0}:").Replace("{0}", number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // A full-width colon carries its own space.
        text.Append(head);
        if (!head.EndsWith('：')) text.Append(' ');
        if (player is null || string.IsNullOrEmpty(player.Filename)) return text.Append(Text("Debug_NoFilm", "no film"));
        text.Append(FIRST_STRONG_ISOLATE).Append(player.Filename).Append(POP_ISOLATE).Append(" · ");
        // The flags are tested independently, so several can appear together, such as "Ready,
        // Playing"; with none set the line says "Idle".
        var states = new List<string>();
        if (player.IsLoading) states.Add(Text("Debug_Loading", "Loading"));
        if (player.IsReady) states.Add(Text("Debug_Ready", "Ready"));
        if (player.IsPlaying) states.Add(Text("Debug_Playing", "Playing"));
        if (player.IsPaused) states.Add(Text("Debug_Paused", "Paused"));
        if (player.IsLooping) states.Add(Text("Debug_Looping", "Looping"));
        if (player.IsFinished) states.Add(Text("Debug_Finished", "Finished"));
        text.Append(states.Count == 0 ? Text("Debug_Idle", "Idle") : string.Join(", ", states)).Append(" · ");
        return text.Append(Text("Debug_Time", "Time {0} / {1}")
            .Replace("{0}", Isolated(Clock(player.CurrentTime)), StringComparison.Ordinal)
            .Replace("{1}", Isolated(Clock(player.Duration)), StringComparison.Ordinal));
    }

    private static string Isolated(string text) => FIRST_STRONG_ISOLATE + text + POP_ISOLATE;

    private static string Clock(double seconds)
    {
        // TimeSpan.FromSeconds throws on NaN and on values out of its range, so a time that is not
        // finite becomes zero and the rest is clamped first. For example, 83.5 gives "01:23.500".
        var span = double.IsFinite(seconds) ? TimeSpan.FromSeconds(Math.Clamp(seconds, 0, 359999)) : TimeSpan.Zero;
        return span.ToString(@"mm\:ss\.fff", CultureInfo.InvariantCulture);
    }

    public void Prepare()
    {
        HideMenu();
        _Logic.DebugUI?.SetActive(false);
        // Call Prepare once for a slider: each call adds the listener again, and nothing here
        // removes it.
        if (_Logic.DebugSlider is not null) _Logic.DebugSlider.OnValueChanged.AddListener(SliderChanged);
    }

    public void Update()
    {
        if (!HUD.DebugMode) return;
        if (GameLogic.WasPressed(GameLogic.DEBUG_MENU_ACTION)) ToggleMenu();
        if (GameLogic.WasPressed(GameLogic.DEBUG_OVERLAY_ACTION)) _Logic.DebugUI?.SetActive(!_Logic.DebugUI.ActiveSelf);
        // The texts are rebuilt each frame, so the work is skipped while the overlay or a parent
        // of it is inactive.
        if (_Logic.DebugUI is not { ActiveInHierarchy: true }) return;
        var video = _Logic.Video;
        if (_Logic.DebugSceneInfo is not null) _Logic.DebugSceneInfo.Text = FilmState(video);
        if (_Logic.DebugExtraInfo is not null)
        {
            var variables = VariableInfo();
            // Reload faults go above the variables with an empty line between; when either part is
            // missing the other stands alone, without the gap.
            _Logic.DebugExtraInfo.Text = _Logic.ReloadErrorShown is not { } faults ? variables : variables.Length == 0 ? faults : faults + "\n\n" + variables;
        }
        // The slider follows the film only while it plays and nobody drags, so it cannot pull the
        // handle from under the pointer. Setting the value without notifying keeps this update
        // from coming back as a seek.
        if (video is { IsPlaying: true } && _Logic.DebugSlider is not null && !_SliderDragging)
        {
            var d = video.Duration;
            // A duration of zero, as before a film is known, would make the division meaningless,
            // so the handle rests at 0. At 30 of 120 seconds the value is 0.25.
            _Logic.DebugSlider.SetValueWithoutNotify(d == 0 ? 0 : (float)Math.Clamp(video.CurrentTime / d, 0, 1));
        }
    }

    public string VariableInfo()
    {
        // The builder is reused between calls, so it must be emptied first. Lines follow the order
        // of DebugVariableIds, and an id the story lacks still gets a line, which exposes a
        // mistyped id.
        _DebugInfo.Clear();
        var variables = _Logic.Story.DebugGetVariables();
        foreach (var id in _Logic.DebugVariableIds)
        {
            if (!variables.TryGetValue(id, out var variable))
            {
                _DebugInfo.Append(Text(GameLogic.DEBUG_UNKNOWN_VARIABLE_KEY, "Unknown variable: {0}").Replace("{0}", id, StringComparison.Ordinal)).Append('\n');
                continue;
            }
            switch (variable.Type)
            {
                case VariableType.Bool:
                    _DebugInfo.Append(CultureInfo.InvariantCulture, $"{variable.Name}: {(variable.BooleanValue ? Text("Debug_True", "True") : Text("Debug_False", "False"))}\n");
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

    private void ToggleMenu()
    {
        if (_Logic.DebugMenuShown) HideMenu();
        else ShowMenu();
    }

    private void ShowMenu()
    {
        _Logic.DebugScreen?.SetActive(true);
        ShowMainMenu();
    }

    public void HideMenu()
    {
        ClearButtons();
        _Logic.DebugScreen?.SetActive(false);
    }

    public void ShowMainMenu() => Page(Text(GameLogic.DEBUG_MAIN_HEADING_KEY, GameLogic.DEBUG_MAIN_HEADING), () =>
    {
        AddButton(GameLogic.DEBUG_CHAPTER_SELECT, Text(GameLogic.DEBUG_CHAPTER_SELECT_KEY, GameLogic.DEBUG_CHAPTER_SELECT), ShowChapterSelectMenu);
        AddButton(GameLogic.DEBUG_SCENE_SELECT, Text(GameLogic.DEBUG_SCENE_SELECT_KEY, GameLogic.DEBUG_SCENE_SELECT), ShowSceneSelectMenu);
        AddButton(GameLogic.DEBUG_UNLOCK_DIRECTORY, Text(GameLogic.DEBUG_UNLOCK_DIRECTORY_KEY, GameLogic.DEBUG_UNLOCK_DIRECTORY), () =>
        {
            GameLogic.DirectoryUnlocked = true;
            HideMenu();
        });
    });

    public void ShowChapterSelectMenu() => Page(Text(GameLogic.DEBUG_CHAPTER_SELECT_KEY, GameLogic.DEBUG_CHAPTER_SELECT), () =>
    {
        var story = _Logic.Story;
        foreach (var chapter in story.DebugGetChapterList())
        {
            var id = chapter.Id;
            // The English title is the name that Press can match, while the label is looked up
            // under "Chapter_" plus the id and falls back to that title.
            AddButton(chapter.Info.Title, Text("Chapter_" + id, chapter.Info.Title), () => _Logic.DebugJump(() => story.DebugJumpToChapter(id)));
        }
    });

    public void ShowSceneSelectMenu() => Page(Text(GameLogic.DEBUG_SCENE_SELECT_KEY, GameLogic.DEBUG_SCENE_SELECT), () =>
    {
        var story = _Logic.Story;
        foreach (var node in SceneSelectNodes(story.DebugGetNodeList()))
        {
            var id = node.Id;
            // The mark " (*)" shows that the node has at least one link. Titles are not
            // translated, so name and label are the same text.
            var title = node.Title + (node.Links.Length > 0 ? " (*)" : "");
            AddButton(title, title, () => _Logic.DebugJump(() => story.DebugJumpToNode(id)));
        }
    });

    /// <summary>
    /// OrderBy is stable, so nodes whose titles compare equal keep the order in which the story
    /// lists them.
    /// </summary>
    public static IEnumerable<NodeData> SceneSelectNodes(IEnumerable<NodeData> nodes)
        => nodes.Where(n => n.Type == NodeType.Video).OrderBy(n => n.Title, NaturalComparer.Instance);

    /// <summary>
    /// The order matters: stacking and linking walk the list that build fills, so build must run
    /// before them and the old entries must be gone before it. Selecting the first button lets keys
    /// or a controller move through the page at once; an empty page leaves the selection as it was.
    /// </summary>
    private void Page(string heading, Action build)
    {
        ClearButtons();
        if (_Logic.DebugHeading is not null) _Logic.DebugHeading.Text = heading;
        build();
        StackButtons();
        LinkButtons();
        var first = _DebugButtons.Select(b => b.GetComponentInChildren<DebugButtonControl>()).FirstOrDefault(b => b is not null);
        if (first is not null && EventSystem.Current is { } es) es.SetSelectedGameObject(first.SceneObject);
    }

    // Entries are made after the screen was mirrored, so a right-to-left language sets their text's side here.
    private void AddButton(string name, string label, Action onClick)
    {
        if (_Logic.DebugButtonTemplate is null) return;
        var obj = _Logic.DebugButtonTemplate.Instantiate(_Logic.DebugButtonParent?.SceneObject);
        obj.Name = name;
        if (obj.GetComponentInChildren<DebugButtonControl>() is { } button)
        {
            button.SetLabelText(label);
            if (RightToLeftLayout.CurrentIsRightToLeft && button.m_Label is { } text)
                text.Style = text.Style with { Alignment = TextAlignment.Right };
            button.onClick += onClick;
        }
        // An instance without a DebugButtonControl is listed too, so that it is stacked and later
        // destroyed with the page, though it cannot be pressed or linked.
        _DebugButtons.Add(obj);
    }

    // One column from the top of the parent, which grows with it so that a long scene list scrolls.
    private void StackButtons()
    {
        var y = 0f;
        foreach (var b in _DebugButtons)
        {
            var rect = RectTransform.Of(b);
            var size = rect.SizeDelta;
            rect.Place(new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(0, y), size);
            y += size.Y + GameLogic.DEBUG_BUTTON_SPACING;
        }
        // The loop adds a gap after the last entry as well, which is taken off here. Three entries
        // 40 high with a spacing of 10 sit at 0, 50 and 100, leaving y at 150 and the parent 140
        // high; an empty page would give -10 and is held at 0.
        if (_Logic.DebugButtonParent is { } parent) parent.SizeDelta = parent.SizeDelta with { Y = Math.Max(0, y - GameLogic.DEBUG_BUTTON_SPACING) };
    }

    // Up and down through the page with wrap-around.
    private void LinkButtons()
    {
        var buttons = _DebugButtons.Select(b => b.GetComponentInChildren<DebugButtonControl>()).OfType<DebugButtonControl>().ToList();
        for (var i = 0; i < buttons.Count; i++)
        {
            // Adding the count before the remainder avoids a negative index: with three buttons,
            // up from 0 gives (0 - 1 + 3) % 3 = 2, and down from 2 gives 0. A lone button links to
            // itself.
            buttons[i].Navigation = buttons[i].Navigation with
            {
                Mode = NavigationMode.Explicit,
                SelectOnUp = buttons[(i - 1 + buttons.Count) % buttons.Count],
                SelectOnDown = buttons[(i + 1) % buttons.Count],
            };
        }
    }

    private void ClearButtons()
    {
        foreach (var b in _DebugButtons) SceneObject.Destroy(b);
        _DebugButtons.Clear();
    }

    public void BeginDrag()
    {
        // The film is paused for the drag and stays paused after EndDrag, until something resumes
        // it.
        _Logic.Video?.Pause();
        _SliderDragging = true;
    }

    public void EndDrag() => _SliderDragging = false;

    private void SliderChanged(float value)
    {
        var video = _Logic.Video;
        // Changes that arrive outside a drag are ignored, so only the developer's hand on the
        // slider moves the film.
        if (!_SliderDragging || video is null) return;
        if (!video.IsPaused) video.Pause();
        // The slider value is a fraction of the film: 0.25 of 120 seconds seeks to 30.
        video.SeekTo(Math.Clamp(value, 0, 1) * video.Duration);
    }

    /// <summary>
    /// The sign gives the direction; GameLogic passes plus or minus DEBUG_FRAME_STEP. The film is
    /// paused first so that the picture stays on the frame stepped to.
    /// </summary>
    public void Step(double seconds)
    {
        var video = _Logic.Video;
        if (video is null) return;
        if (!video.IsPaused) video.Pause();
        video.SeekTo(video.CurrentTime + seconds);
    }

    /// <summary>The film's current time as "mm:ss,fff".</summary>
    public string Timestamp() => TimeSpan.FromSeconds(_Logic.Video?.CurrentTime ?? 0).ToString(@"mm\:ss\,fff", CultureInfo.InvariantCulture);

    public void TogglePause()
    {
        var video = _Logic.Video;
        if (video is null) return;
        // The atmosphere sound is paused and restarted together with the film. A film that is not
        // paused takes the second branch, whether or not it is playing.
        if (video.IsPaused)
        {
            video.Resume();
            _Logic.AtmosphereAudio?.Play();
        }
        else
        {
            video.Pause();
            _Logic.AtmosphereAudio?.Pause();
        }
    }

    /// <summary>Orders text with its runs of digits compared by value.</summary>
    private sealed partial class NaturalComparer : IComparer<string>
    {
        public static readonly NaturalComparer Instance = new();

        /// <summary>
        /// Cuts a text into alternating runs of digits and other characters, with nothing left out:
        /// "Scene 10b" becomes "Scene ", "10" and "b".
        /// </summary>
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
                // \d also matches digits outside ASCII, so a run is compared by value only if both
                // runs start with an ASCII digit; other pairs are compared by character code.
                if (char.IsAsciiDigit(p[0]) && char.IsAsciiDigit(q[0]))
                {
                    // Without leading zeros the longer number is the larger, and equal lengths
                    // compare digit by digit, so no parsing is needed and a long run cannot
                    // overflow. Thus "9" comes before "10", and "007" equals "7".
                    var (tp, tq) = (p.TrimStart('0'), q.TrimStart('0'));
                    c = tp.Length != tq.Length ? tp.Length.CompareTo(tq.Length) : string.CompareOrdinal(tp, tq);
                }
                else
                {
                    c = string.Compare(p, q, StringComparison.Ordinal);
                }
                if (c != 0) return c;
            }
            // With the shared runs equal, the text with fewer runs comes first: "Scene 2" before
            // "Scene 2b".
            return a.Count.CompareTo(b.Count);
        }
    }
}
