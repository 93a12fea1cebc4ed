using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Input;
using Halcyra.Localization;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The controls page: a row per action (a row per direction of moving) with its keys and pad controls as
/// glyphs. Submit or a click on a row waits for the next key or pad button, which becomes that family's binding of the
/// action unless it would leave an action without a control of its own; Escape, the pad's cancel or a click keeps the
/// old one. Every change is saved to the bindings file at once; restore puts the defaults back.</summary>
public sealed class ControlsPanel : BasePanel
{
    public const string NAME = "Controls";

    /// <summary>The rows in order: the actions and directions a player rebinds.</summary>
    public static readonly string[] UNITS =
        ["Navigate/up", "Navigate/down", "Navigate/left", "Navigate/right", "Submit", "Cancel", "Restore", "Pause", "Skip", "Directory", GameInputActions.SAY_PROGRESS, "Debug1", "Debug2"];

    private static readonly string[] s_DebugUnits = ["Debug1", "Debug2"];

    public LocalizedRichText? Message;

    private BindingRow? m_Listening;
    private long m_ListenFrame;
    private long m_ResumeFrame = -1;
    private bool m_ClickAbandoned;

    /// <summary>The row waiting for a key or button, or null.</summary>
    public BindingRow? Listening => m_Listening;

    /// <summary>The message under the rows as written (the last refusal, change or hint).</summary>
    public string MessageText { get; private set; } = "";

    public override void Initialize()
    {
        base.Initialize();
        foreach (var row in m_ControlList.OfType<BindingRow>()) row.onClick += () => Listen(row);
    }

    public override void Activate()
    {
        foreach (var row in m_ControlList.OfType<BindingRow>())
            row.SceneObject.SetActive(HUD.DebugMode || !s_DebugUnits.Contains(row.Unit));
        RefreshRows();
        var problem = Actions?.LoadProblem;
        Show(problem is null ? InterfaceVoice.Text("Controls_Hint") : InterfaceVoice.Text("Controls_FileBroken", problem.KeptAs ?? InputActionSet.OVERRIDES_FILENAME), problem is null);
        base.Activate();
        if (Manager is MobilePanelManager mobile) mobile.SetHeadingText("Options_Controls");
    }

    public override void Deactivate()
    {
        StopListening();
        ResumeNavigation();
        base.Deactivate();
    }

    /// <summary>The set the game reads (the player input's).</summary>
    private static InputActionSet? Actions => InputSystem.InstanceExists ? InputSystem.Instance!.PlayerInput?.Actions : null;

    // The menus may read a set of their own when they were made before the input service: both are changed alike.
    private static IEnumerable<InputActionSet> AllSets()
    {
        if (Actions is { } own) yield return own;
        if (EventSystem.Current?.CurrentInputModule is UIInputModule module && module.Actions != Actions) yield return module.Actions;
    }

    /// <summary>Waits for the row's new key or button.</summary>
    public void Listen(BindingRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        // The click whose press abandoned a wait ends on its row: it does not start another.
        if (m_Listening is not null || Actions is null || m_ClickAbandoned) return;
        m_Listening = row;
        m_ListenFrame = Time.FrameCount;
        // Nothing else may take the press: no moves, submit, cancel or restore while the page waits.
        if (EventSystem.Current is { } events) events.SendNavigationEvents = false;
        row.SetListening(true);
        Show(InterfaceVoice.Text("Controls_Listening"), false);
    }

    protected override void Update()
    {
        base.Update();
        var input = Engine.Input;
        if (m_ResumeFrame >= 0 && Time.FrameCount > m_ResumeFrame) ResumeNavigation();
        if (m_ClickAbandoned && !input.IsMouseDown(MouseButton.Left) && !input.WasMouseReleased(MouseButton.Left)) m_ClickAbandoned = false;
        // The press that started the wait is not its answer.
        if (m_Listening is not { } row || Time.FrameCount <= m_ListenFrame) return;
        var clicked = input.WasMousePressed(MouseButton.Left) || input.WasMousePressed(MouseButton.Right);
        if (input.WasKeyPressed(Key.Escape) || clicked)
        {
            m_ClickAbandoned = clicked;
            Finish(InterfaceVoice.Text("Controls_Kept"));
            return;
        }
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None || !input.WasKeyPressed(key)) continue;
            Rebind(row, "<Keyboard>/" + InputControl.KeyName(key));
            return;
        }
        foreach (var pad in input.Gamepads)
        {
            foreach (var button in Enum.GetValues<GamepadButton>())
            {
                if (button == GamepadButton.Guide || !pad.WasPressed(button)) continue;
                var path = "<Gamepad>/" + InputControl.PadButtonName(button);
                if (IsPadCancel(path)) Finish(InterfaceVoice.Text("Controls_Kept"));
                else Rebind(row, path);
                return;
            }
        }
    }

    private static bool IsPadCancel(string path)
        => Actions?.FindAction("Cancel") is { } cancel && cancel.Bindings.Any(b => b.EffectivePath == path);

    private void Rebind(BindingRow row, string path)
    {
        var set = Actions!;
        var family = InputRebinding.FamilyOf(path)!.Value;
        var binding = InputRebinding.RebindableBinding(set, row.Unit, family);
        if (binding is null)
        {
            Finish(InterfaceVoice.Text("Controls_Fixed", UnitName(row.Unit)));
            return;
        }
        var refusal = InputRebinding.TryRebind(set, binding, path, GameInputActions.SCREENS);
        if (refusal is not null)
        {
            var key = refusal.Family == InputFamily.Keyboard ? "Controls_RefusedKey" : "Controls_RefusedButton";
            Finish(InterfaceVoice.Text(key, UnitName(refusal.Unit), ControlName(refusal.Control), UnitName(refusal.Other)));
            return;
        }
        foreach (var other in AllSets().Skip(1))
            if (other.FindBinding(binding.Id) is { } mirror) mirror.OverridePath = binding.OverridePath;
        Save();
        Finish(InterfaceVoice.Text("Controls_Changed", UnitName(row.Unit), ControlName(path)));
    }

    private void Save()
    {
        Actions!.SaveOverrides(Engine.Folders);
        if (SpriteManager.InstanceExists) SpriteManager.Instance!.BindingsChanged();
        RefreshRows();
    }

    private void Finish(string message)
    {
        StopListening();
        // Navigation comes back a frame later, so that the press that answered is not also a move or a submit.
        m_ResumeFrame = Time.FrameCount;
        Show(message, false);
    }

    private void StopListening()
    {
        m_Listening?.SetListening(false);
        m_Listening = null;
    }

    private void ResumeNavigation()
    {
        m_ResumeFrame = -1;
        if (EventSystem.Current is { } events) events.SendNavigationEvents = true;
    }

    private void Show(string text, bool queued)
    {
        MessageText = text;
        if (Message is not null) Message.Text = text;
        if (queued) InterfaceVoice.Queue(text);
        else InterfaceVoice.Say(text);
    }

    private void RefreshRows()
    {
        if (Actions is not { } set) return;
        foreach (var row in m_ControlList.OfType<BindingRow>()) row.Show(set);
    }

    /// <summary>An action's or a direction's name in the current language.</summary>
    public static string UnitName(string unit) => InterfaceVoice.Text("Controls_" + unit.Replace('/', '_'));

    /// <summary>A control's name in the current language where it is a word ("Space"), else as printed on it.</summary>
    public static string ControlName(string path)
    {
        var name = path[(path.IndexOf('>', StringComparison.Ordinal) + 1)..].TrimStart('/');
        var key = "Input_" + name.Replace('/', '_');
        var text = InterfaceVoice.Text(key);
        return text != key ? text : InputDisplayNames.For(path, SpriteManager.InstanceExists ? SpriteManager.Instance!.CurrentDatabase?.m_DeviceLayoutNames.FirstOrDefault() : null);
    }

    public override void OnSubmit(BaseEventData? eventData) { }

    public override void OnCancel(BaseEventData? eventData)
    {
        if (m_Listening is not null) return;
        base.OnCancel(eventData);
        Manager?.ShowPanel(OptionsPanel.NAME);
    }

    public override void OnRestore(BaseEventData? eventData)
    {
        if (m_Listening is not null || Actions is null) return;
        base.OnRestore(eventData);
        foreach (var set in AllSets()) set.RemoveAllOverrides();
        Save();
        Show(InterfaceVoice.Text("Controls_Restored"), false);
    }
}

/// <summary>A row of the controls page: the action's name, its keys and its pad controls as glyphs.</summary>
public sealed class BindingRow : ButtonControl
{
    public string Unit = "";
    public LocalizedRichText? Caption;
    public Label? Prompt;
    public List<SpriteOrText> Keys = new();
    public List<SpriteOrText> Pad = new();
    private string m_Spoken = "";

    public override string SpokenText => m_Spoken;

    /// <summary>Shows the unit's bindings of each family, in binding order, in the slots there are.</summary>
    public void Show(InputActionSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        var (name, part) = (Unit.Split('/')[0], Unit.Contains('/', StringComparison.Ordinal) ? Unit.Split('/')[1] : null);
        var action = set.FindAction(name);
        var own = InputRebinding.BindingsOf(set, Unit).ToList();
        // A direction also moves with its action's sticks and d-pad.
        if (part is not null) own.AddRange(InputRebinding.BindingsOf(set, name));
        var keys = own.Where(b => InputRebinding.FamilyOf(b.EffectivePath) == InputFamily.Keyboard).ToList();
        var pad = own.Where(b => InputRebinding.FamilyOf(b.EffectivePath) == InputFamily.Gamepad).ToList();
        Fill(Keys, keys, action, SpriteMode.AlwaysKeyboard);
        Fill(Pad, pad, action, SpriteMode.AlwaysGamepad);
        var names = keys.Concat(pad).Select(b => ControlsPanel.ControlName(b.EffectivePath));
        m_Spoken = string.Join(", ", names.Prepend(Caption is not null ? Caption.SpokenText : Unit));
    }

    private static void Fill(List<SpriteOrText> slots, List<InputBinding> bindings, InputAction? action, SpriteMode mode)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var shown = i < bindings.Count;
            slot.SceneObject.SetActive(shown);
            if (!shown) continue;
            slot.m_Mode = mode;
            slot.ActionReference = mode == SpriteMode.AlwaysKeyboard
                ? new SpriteActionReference(action, keyboardBinding: bindings[i].Id)
                : new SpriteActionReference(action, gamepadBinding: bindings[i].Id);
        }
    }

    /// <summary>While waiting, the glyphs give way to the prompt.</summary>
    public void SetListening(bool listening)
    {
        Prompt?.SceneObject.SetActive(listening);
        foreach (var slot in Keys.Concat(Pad)) slot.SceneObject.Parent?.SetActive(!listening);
    }
}
