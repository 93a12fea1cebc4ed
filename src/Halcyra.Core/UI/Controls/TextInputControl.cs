using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>Raised with a text field's new text.</summary>
public delegate void ValueChangedDelegate(string value);

/// <summary>A single text field in a panel: submit starts editing, moves are ignored while editing (the arrows move
/// the caret), cancel ends the editing instead of leaving the panel, and the selection comes back to the control
/// when editing ends.</summary>
public class TextInputControl : BaseControl
{
    public InputField? m_InputField;
    private bool m_IsFocused;
    private bool m_WasFocusedLastFrame;

    public event ValueChangedDelegate? OnChange;

    public InputField? InputField => m_InputField;

    public string Value
    {
        get => m_InputField?.Text ?? "";
        set
        {
            if (m_InputField is not null) m_InputField.Text = value;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!Application.IsPlaying || m_InputField is null) return;
        m_InputField.OnValueChanged.AddListener(ValueChanged);
        m_InputField.OnEndEdit.AddListener(OnEndEdit);
    }

    protected override void OnDestroy()
    {
        if (m_InputField is null) return;
        m_InputField.OnValueChanged.RemoveListener(ValueChanged);
        m_InputField.OnEndEdit.RemoveListener(OnEndEdit);
    }

    private void ValueChanged(string text) => OnChange?.Invoke(text);

    protected override void Update()
    {
        base.Update();
        m_WasFocusedLastFrame = m_IsFocused;
        m_IsFocused = m_InputField?.IsFocused ?? false;
    }

    private void OnEndEdit(string text)
    {
        var es = EventSystem.Current;
        if (es is null || es.CurrentSelectedObject == SceneObject || es.AlreadySelecting) return;
        es.SetSelectedGameObject(SceneObject);
    }

    public override void OnSubmit(BaseEventData? eventData)
    {
        base.OnSubmit(eventData);
        if (m_InputField is not null && !m_WasFocusedLastFrame && !m_InputField.IsFocused) m_InputField.ActivateInputField();
    }

    public override void OnCancel(BaseEventData? eventData)
    {
        if (m_InputField is not null && (m_InputField.IsFocused || m_WasFocusedLastFrame || m_IsFocused))
        {
            m_InputField.DeactivateInputField(false);
            return;
        }
        base.OnCancel(eventData);
    }

    public override void OnMove(AxisEventData eventData)
    {
        if (m_InputField?.IsFocused == true) return;
        base.OnMove(eventData);
    }
}
