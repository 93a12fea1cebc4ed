using System.Text;

namespace Halcyra.Engine.UI;

/// <summary>A single-line text field. Submit or a click starts editing; typed text comes from the host's text
/// input; the caret and a selection move with the arrows, Home and End (Shift extends the selection); Ctrl+A, C, X
/// and V select all and use the clipboard; Enter ends editing, and so does cancel or losing the selection.</summary>
public class InputField : Selectable, IUpdateSelectedHandler, ISubmitHandler, ICancelHandler, IPointerClickHandler
{
    private string m_Text = "";
    private long m_EndedFrame = -1;

    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>At most this many characters (0 for no limit).</summary>
    public int CharacterLimit { get; set; }

    public UIEvent<string> OnValueChanged { get; set; } = new();
    public UIEvent<string> OnEndEdit { get; set; } = new();

    /// <summary>Taking text input now.</summary>
    public bool IsFocused { get; private set; }

    public int CaretPosition { get; private set; }

    /// <summary>The other end of the selection (equal to the caret when nothing is selected).</summary>
    public int SelectionAnchor { get; private set; }

    public string SelectedText => m_Text.Substring(Math.Min(CaretPosition, SelectionAnchor), Math.Abs(CaretPosition - SelectionAnchor));

    public string Text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == m_Text) return;
        m_Text = value;
        CaretPosition = Math.Min(CaretPosition, m_Text.Length);
        SelectionAnchor = Math.Min(SelectionAnchor, m_Text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(m_Text);
    }

    protected override void Awake()
    {
        base.Awake();
        if (TextComponent is not null && TextComponent.GetComponent<InputCaret>() is null)
            TextComponent.SceneObject.AddComponent<InputCaret>().Field = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (IsFocused) DeactivateInputField();
        base.OnDisable();
    }

    private void Refresh()
    {
        if (TextComponent is not null) TextComponent.Text = m_Text;
        if (Placeholder is not null) Placeholder.Enabled = m_Text.Length == 0;
    }

    /// <summary>Starts editing (and selects the field): the caret goes to the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        IsFocused = true;
        CaretPosition = SelectionAnchor = m_Text.Length;
        var es = EventSystem.Current;
        if (es is not null && es.CurrentSelectedObject != SceneObject && !es.AlreadySelecting) es.SetSelectedGameObject(SceneObject);
    }

    /// <summary>Ends editing; the selection is kept unless <paramref name="clearSelection"/> is set.</summary>
    public void DeactivateInputField(bool clearSelection = false)
    {
        if (!IsFocused) return;
        IsFocused = false;
        m_EndedFrame = Time.FrameCount;
        if (clearSelection) SelectionAnchor = CaretPosition;
        OnEndEdit.Invoke(m_Text);
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        // Enter that just ended editing, or Space typed while editing, must not start or end it again.
        if (IsFocused || m_EndedFrame == Time.FrameCount) return;
        ActivateInputField();
    }

    public virtual void OnCancel(BaseEventData eventData) => DeactivateInputField();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == MouseButton.Left && !IsFocused) ActivateInputField();
    }

    public override void OnMove(AxisEventData eventData)
    {
        // The arrows move the caret while editing.
        if (IsFocused) return;
        base.OnMove(eventData);
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsFocused) return;
        ProcessKeys(Engine.Input, Engine.Clipboard);
        eventData.Use();
    }

    /// <summary>Applies one frame of keyboard input to the text, caret and selection.</summary>
    public void ProcessKeys(RawInput input, IClipboard clipboard)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(clipboard);
        var ctrl = input.IsCtrlDown;
        var shift = input.IsShiftDown;
        if (ctrl && input.WasKeyPressed(Key.A))
        {
            SelectionAnchor = 0;
            CaretPosition = m_Text.Length;
            return;
        }
        if (ctrl && (input.WasKeyPressed(Key.C) || input.WasKeyPressed(Key.X)))
        {
            if (SelectedText.Length > 0) clipboard.Text = SelectedText;
            if (input.WasKeyPressed(Key.X)) Insert("");
            return;
        }
        if (ctrl && input.WasKeyPressed(Key.V))
        {
            Insert(Sanitise(clipboard.Text ?? ""));
            return;
        }
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.NumpadEnter))
        {
            DeactivateInputField();
            return;
        }
        if (input.WasKeyPressed(Key.Backspace)) Erase(-1);
        if (input.WasKeyPressed(Key.Delete)) Erase(1);
        if (input.WasKeyPressed(Key.Left)) MoveCaret(CaretPosition - 1, shift);
        if (input.WasKeyPressed(Key.Right)) MoveCaret(CaretPosition + 1, shift);
        if (input.WasKeyPressed(Key.Home)) MoveCaret(0, shift);
        if (input.WasKeyPressed(Key.End)) MoveCaret(m_Text.Length, shift);
        var typed = Sanitise(input.TextTyped);
        if (typed.Length > 0 && !ctrl) Insert(typed);
    }

    private static string Sanitise(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
            if (!char.IsControl(c)) sb.Append(c);
        return sb.ToString();
    }

    private void MoveCaret(int position, bool extend)
    {
        if (!extend && CaretPosition != SelectionAnchor)
        {
            // Without Shift, an arrow collapses the selection to its side.
            position = position < CaretPosition ? Math.Min(CaretPosition, SelectionAnchor) : Math.Max(CaretPosition, SelectionAnchor);
        }
        CaretPosition = Math.Clamp(position, 0, m_Text.Length);
        if (!extend) SelectionAnchor = CaretPosition;
    }

    private void Erase(int direction)
    {
        if (CaretPosition != SelectionAnchor)
        {
            Insert("");
            return;
        }
        var start = direction < 0 ? CaretPosition - 1 : CaretPosition;
        if (start < 0 || start >= m_Text.Length) return;
        var text = m_Text.Remove(start, 1);
        CaretPosition = SelectionAnchor = start;
        SetText(text, true);
    }

    private void Insert(string s)
    {
        var from = Math.Min(CaretPosition, SelectionAnchor);
        var length = Math.Abs(CaretPosition - SelectionAnchor);
        var room = CharacterLimit > 0 ? CharacterLimit - (m_Text.Length - length) : int.MaxValue;
        if (s.Length > room) s = s[..Math.Max(0, room)];
        var text = m_Text.Remove(from, length).Insert(from, s);
        CaretPosition = SelectionAnchor = from + s.Length;
        SetText(text, true);
    }
}
