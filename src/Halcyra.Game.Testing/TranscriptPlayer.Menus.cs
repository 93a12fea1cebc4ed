using System.Globalization;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;

namespace Halcyra.Game.Testing;

// The menu lines: start the program at the splash, press an entry by its shown text, set a control by its name, check
// what a control shows, go back. Every press goes through the event system: the entry is selected, then the keys a
// player uses (submit, the arrows, cancel) are fed into the raw input.
public sealed partial class TranscriptPlayer
{
    /// <summary>Frames a menu gets to settle after a press (a scene change through the loading screen included).</summary>
    public const int MENU_SETTLE_FRAMES = 60 * 30;

    private int m_MenuShots;

    private static PanelManager? Menu => HUD.ExistingInstance?.Menu;

    private string? StartAtSplash(bool stopAtWarning)
    {
        if (m_Host is not null) m_Output.WriteLine("quit");
        StartHost();
        m_Logic = null;
        m_Host!.Engine.Scenes.LoadScene(SplashScene.NAME);
        m_Output.WriteLine("start: splash");
        if (!StepUntil(() => SceneObject.FindFirstObjectOfType<Frontend>() is { IsStarted: true } && MenuSettled()))
            return "the main menu did not come up";
        var warning = FlashWarning.Open;
        m_Output.WriteLine("menu: " + (warning?.SceneObject.Name ?? Menu?.CurrentPanel?.SceneObject.Name));
        ShotOfMenu();
        if (warning is null || stopAtWarning) return null;
        // A first start's one way through the warning: its continue, the answer it opens on.
        if (!warning.NoFocused) return "the flash warning did not open on continue";
        m_Output.WriteLine("  press: Continue (" + warning.SceneObject.Name + ")");
        // With the one device of a single-device play: its submit, or a click on the answer.
        if (m_Device == TranscriptDevice.Mouse) return Click(RectTransform.Of(warning.NoButton!.SceneObject)) ?? AfterMenuInput();
        if (m_Device == TranscriptDevice.Pad) TapPad(GamepadButton.South);
        else Tap(Key.Enter);
        return AfterMenuInput();
    }

    // Shown, faded in and taking input: a page of the menu, or one of its dialogs.
    private static bool MenuSettled()
    {
        var hud = HUD.ExistingInstance;
        if (hud is null || hud.IsPauseMenuChanging) return false;
        if (OpenDialog() is not null) return true;
        return Menu is { } menu && menu.SceneObject.ActiveInHierarchy && menu.CurrentPanel is { IsInteractable: true };
    }

    private static BaseControl? OpenDialog()
    {
        var menu = Menu;
        if (menu is null || !menu.SceneObject.ActiveInHierarchy) return null;
        return menu.SceneObject.GetComponentsInChildren<NewGameDialog>().FirstOrDefault(d => d.IsOpen) as BaseControl
               ?? menu.SceneObject.GetComponentsInChildren<PopupControlDialog>().FirstOrDefault(d => d.SceneObject.ActiveInHierarchy);
    }

    private string? PressEntry(string text)
    {
        if (!MenuSettled()) return "no menu is shown";
        var dialog = OpenDialog();
        var root = dialog?.SceneObject ?? Menu!.CurrentPanel!.SceneObject;
        var entries = root.GetComponentsInChildren<BaseControl>().Where(c => c != dialog && c.IsActiveAndInteractable()).ToList();
        // By its text in the shown language, or by its name, which is the same in every language.
        var entry = entries.FirstOrDefault(c => ShownText(c) == text) ?? entries.FirstOrDefault(c => c.SceneObject.Name == text);
        if (entry is null)
        {
            // The on-screen action buttons (back, restore) belong to the manager, not the page.
            var action = dialog is null ? ActionButtons().FirstOrDefault(b => ShownText(b) == text || b.SceneObject.Name == text) : null;
            if (action is not null) return PressActionButton(action, text);
            return $"no entry '{text}' on {root.Name}; the entries are: {string.Join(", ", entries.Select(c => "'" + ShownText(c) + "'"))}";
        }
        m_Output.WriteLine($"  press: {text} ({entry.SceneObject.Name})");
        if (m_Device != TranscriptDevice.Any) return DevicePress(entry) ?? AfterMenuInput();
        Select(entry);
        Tap(Key.Enter);
        return AfterMenuInput();
    }

    private IEnumerable<Button> ActionButtons()
    {
        var menu = Menu;
        if (menu is null) return [];
        return new[] { menu.SubmitButton, menu.CancelButton, menu.RestoreButton }.OfType<Button>().Where(b => b.SceneObject.ActiveInHierarchy);
    }

    // A pointer's press: the on-screen buttons are for the mouse and the finger and take no selection.
    private string? PressActionButton(Button button, string text)
    {
        m_Output.WriteLine($"  press: {text} ({button.SceneObject.Name})");
        // Keys and pads have these buttons' actions of their own.
        if (m_Device is TranscriptDevice.Keyboard or TranscriptDevice.Pad)
        {
            if (button == Menu?.CancelButton) Cancel();
            else if (button == Menu?.RestoreButton && m_Device == TranscriptDevice.Pad) TapPad(GamepadButton.North);
            else if (button == Menu?.RestoreButton) Tap(Key.R);
            else return Unplayable("the on-screen '" + text + "'");
            return AfterMenuInput();
        }
        var failure = Click(RectTransform.Of(button.SceneObject));
        return failure ?? AfterMenuInput();
    }

    private string? SetControl(string argument)
    {
        if (!MenuSettled() || OpenDialog() is not null) return "no menu page is shown";
        var (name, value) = SplitNameValue(argument);
        if (value is null) return "expected '@set NAME VALUE'";
        var control = Menu!.CurrentPanel!.ControlList.FirstOrDefault(c => c?.SceneObject.Name == name);
        if (control is null || !control.IsActiveAndInteractable()) return $"no control '{name}' on {Menu.CurrentPanel.SceneObject.Name}";
        if (m_Device == TranscriptDevice.Any) Select(control);
        else if (MoveFocusTo(control) is { } unreached) return unreached;
        string? failure = control switch
        {
            PopupControl popup => ChooseInPopup(popup, value),
            BaseToggleControl or SliderControl or SwitchControl => StepTo(control, value),
            _ => $"the control '{name}' takes no value",
        };
        if (failure is not null) return failure;
        m_Output.WriteLine($"  set: {name} = {ShownValue(control)}");
        ShotOfMenu();
        return null;
    }

    private string? ExpectControl(string argument)
    {
        if (!MenuSettled()) return "no menu page is shown";
        var (name, value) = SplitNameValue(argument);
        var control = Menu!.CurrentPanel!.ControlList.FirstOrDefault(c => c?.SceneObject.Name == name);
        if (control is null) return $"no control '{name}' on {Menu.CurrentPanel.SceneObject.Name}";
        var shown = ShownValue(control);
        m_Output.WriteLine($"  shows: {name} = {shown}");
        return shown == value ? null : $"'{name}' shows '{shown}', expected '{value}'";
    }

    private string? GoBack()
    {
        if (!MenuSettled()) return "no menu is shown";
        m_Output.WriteLine("  back from " + (OpenDialog()?.SceneObject.Name ?? Menu!.CurrentPanel!.SceneObject.Name));
        if (m_Device == TranscriptDevice.Mouse)
        {
            if (OpenDialog() is not null || Menu!.CancelButton is not { } back || !back.SceneObject.ActiveInHierarchy) return Unplayable("a back with no on-screen button");
            return Click(RectTransform.Of(back.SceneObject)) ?? AfterMenuInput();
        }
        if (m_Device == TranscriptDevice.Pad) Cancel();
        else Tap(Key.Escape);
        return AfterMenuInput();
    }

    // After an input the menu fades between pages, the game loads, or the program quits.
    private string? AfterMenuInput()
    {
        var engine = m_Host!.Engine;
        StepFrames(2);
        var settled = StepUntil(() => engine.App.IsQuitRequested
                                      || SceneManager.Instance is { IsLoading: false } scenes
                                      && (scenes.CurrentScene == GameScene.NAME && !MenuShownOrChanging() && GameStarted()
                                          || MenuSettled()), MENU_SETTLE_FRAMES);
        if (engine.App.IsQuitRequested)
        {
            StepFrames(2);
            m_Output.WriteLine("quit by the menu");
            return null;
        }
        if (!settled) return "the menu did not settle";
        if (SceneManager.Instance!.CurrentScene != GameScene.NAME) m_Logic = null;
        if (MenuSettled()) m_Output.WriteLine("menu: " + (OpenDialog()?.SceneObject.Name ?? Menu!.CurrentPanel!.SceneObject.Name));
        else m_Output.WriteLine("game: " + SceneManager.Instance.CurrentScene);
        ShotOfMenu();
        return null;
    }

    // A game loop that the transcript does not follow yet is a new game: its nodes are counted from the start.
    private bool GameStarted()
    {
        var logic = SceneObject.FindFirstObjectOfType<GameLogic>();
        if (logic is null) return false;
        if (logic == m_Logic) return true;
        m_NodesReached.Clear();
        m_NodeCursor = 0;
        m_FinishedFrame = -1;
        return FindLogic() is not null;
    }

    private static bool MenuShownOrChanging()
        => HUD.ExistingInstance is { } hud && (hud.IsPauseMenuChanging || hud.Menu is { } m && m.SceneObject.ActiveInHierarchy);

    private void StepFrames(int frames)
    {
        for (var i = 0; i < frames && !m_Host!.Engine.App.IsQuitRequested; i++) Step();
    }

    private static void Select(BaseControl control) => EventSystem.Current?.SetSelectedGameObject(control.SceneObject);

    private void Tap(Key key)
    {
        var engine = m_Host!.Engine;
        engine.Post(() => engine.Input.KeyDown(key));
        Step();
        engine.Post(() => engine.Input.KeyUp(key));
        Step();
    }

    // Arrow presses until the control shows the value: left to the start of its range, then right.
    private string? StepTo(BaseControl control, string value)
    {
        const int limit = 64;
        for (var i = 0; i < limit && ShownValue(control) != value; i++)
        {
            var before = ShownValue(control);
            StepValue(MoveDirection.Right);
            if (ShownValue(control) == before) break;
        }
        for (var i = 0; i < limit && ShownValue(control) != value; i++)
        {
            var before = ShownValue(control);
            StepValue(MoveDirection.Left);
            if (ShownValue(control) == before) break;
        }
        return ShownValue(control) == value ? null : $"'{control.SceneObject.Name}' cannot show '{value}' (it shows '{ShownValue(control)}')";
    }

    private void StepValue(MoveDirection direction)
    {
        if (m_Device == TranscriptDevice.Pad) Move(direction);
        else Tap(direction == MoveDirection.Right ? Key.Right : Key.Left);
    }

    // Submit opens the list; the entry that the control then shows is selected and submitted.
    private string? ChooseInPopup(PopupControl popup, string value)
    {
        var index = Enumerable.Range(0, popup.ListItems.Count).FirstOrDefault(i => Localized(popup.ListItems[i]) == value, -1);
        if (index < 0)
            return $"'{popup.SceneObject.Name}' has no entry '{value}'; it has: {string.Join(", ", popup.ListItems.Select(k => "'" + Localized(k) + "'"))}";
        Tap(Key.Enter);
        var dialog = popup.PopupDialog;
        if (dialog is null || !StepUntil(() => dialog.SceneObject.ActiveInHierarchy && dialog.Items.Count == popup.ListItems.Count, 60))
            return $"'{popup.SceneObject.Name}' opened no list";
        var item = dialog.Items[index].Button!;
        EventSystem.Current?.SetSelectedGameObject(item.SceneObject);
        Tap(Key.Enter);
        return StepUntil(() => !dialog.SceneObject.ActiveInHierarchy && MenuSettled(), 120) ? null : "the list did not close";
    }

    private static string Localized(string key)
        => LocalizationSystem.Instance is { } l && l.TryGetText(key, out var text) ? text : key;

    private static (string Name, string? Value) SplitNameValue(string argument)
    {
        var space = argument.IndexOf(' ', StringComparison.Ordinal);
        return space < 0 ? (argument, null) : (argument[..space], argument[(space + 1)..].Trim());
    }

    /// <summary>The text a player reads on an entry: its own label, else its caption.</summary>
    internal static string ShownText(Component control)
    {
        var labels = control.SceneObject.GetComponentsInChildren<Label>();
        var label = labels.FirstOrDefault(l => l.SceneObject.Name is "Label" or "Caption") ?? labels.FirstOrDefault();
        return label?.Text.Trim() ?? "";
    }

    /// <summary>What a control shows as its value: the list entry, the slider's number, or on/off for a switch.</summary>
    internal static string ShownValue(BaseControl control) => control switch
    {
        BaseToggleControl toggle => toggle.m_ItemLabel?.Label.Text ?? toggle.m_ItemLabelLegacy?.Text ?? toggle.StringValue,
        PopupControl popup => popup.ItemLabelRich?.Label.Text ?? popup.ItemLabel?.Text ?? "",
        SliderControl slider => slider.FloatValue.ToString("0.##", CultureInfo.InvariantCulture),
        SwitchControl toggle => toggle.BoolValue ? "on" : "off",
        _ => ShownText(control),
    };

    // A left click on the centre of a rectangle, fed into the raw input at the start of two frames (down, then up).
    private string? Click(RectTransform rect)
    {
        var canvas = Canvas.RootOf(rect.SceneObject);
        if (canvas is null) return "the button is on no canvas";
        var world = rect.WorldRect;
        var point = new System.Numerics.Vector2(world.CenterX, world.CenterY) * canvas.ScaleFactor;
        var engine = m_Host!.Engine;
        engine.Post(() =>
        {
            engine.Input.MouseMove(point.X, point.Y);
            engine.Input.MouseButtonChange(MouseButton.Left, true);
        });
        Step();
        engine.Post(() => engine.Input.MouseButtonChange(MouseButton.Left, false));
        Step();
        return null;
    }

    private void ShotOfMenu()
    {
        if (!Shooting || !MenuShownOrChanging()) return;
        // Two more frames, so the picture shows the page as drawn after the change.
        StepFrames(2);
        var page = OpenDialog()?.SceneObject.Name ?? Menu?.CurrentPanel?.SceneObject.Name ?? "menu";
        var language = LocalizationSystem.Instance?.CurrentLanguage ?? "";
        var name = string.Create(CultureInfo.InvariantCulture, $"menu-{++m_MenuShots:00}-{page}-{language}.png");
        m_Host!.CaptureFrame(Path.Combine(m_Options.ScreenshotFolder!, name))();
        m_ShotsTaken.Add(name);
    }
}
