using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;

namespace Halcyra.UI;

/// <summary>A value chosen from a short list with left and right (arrow buttons, moves or keys); the arrow buttons
/// never take the selection and are disabled at the ends of the list.</summary>
public abstract class BaseToggleControl : BaseControl, IMirrorable
{
    public LocalizedRichText? m_ItemLabel;
    public Label? m_ItemLabelLegacy;
    public Button? m_LeftButton;
    public Button? m_RightButton;
    private int m_ListIndex;

    /// <summary>Raised by every state update.</summary>
    public event Action? OnChange;

    public abstract IReadOnlyList<string> ListItems { get; }

    public int Index
    {
        get => m_ListIndex;
        set
        {
            var count = ListItems.Count;
            if (value < 0) value = 0;
            if (value > count - 1) value = count - 1;
            m_ListIndex = value;
            UpdateState();
        }
    }

    public string StringValue
    {
        get => m_ListIndex >= 0 && m_ListIndex < ListItems.Count ? ListItems[m_ListIndex] : "";
        set
        {
            for (var i = 0; i < ListItems.Count; i++)
            {
                if (ListItems[i] != value) continue;
                Index = i;
                return;
            }
        }
    }

    protected void UpdateState()
    {
        RefreshItemLabel();
        if (m_LeftButton is not null) m_LeftButton.Interactable = m_ListIndex > 0;
        if (m_RightButton is not null) m_RightButton.Interactable = m_ListIndex < ListItems.Count - 1;
        LabelWriter.Raise(this, OnChange, nameof(OnChange));
    }

    protected virtual void RefreshItemLabel() => UpdateText(StringValue, true);

    public override string SpokenState
        => (m_ItemLabel is not null ? InterfaceVoice.LabelsOf(m_ItemLabel.SceneObject) : "") is { Length: > 0 } item ? item : SpokenText;

    protected void UpdateText(string value, bool localised)
    {
        LabelWriter.Write(m_ItemLabel, value, localised);
        LabelWriter.Write(m_ItemLabelLegacy, value, localised);
    }

    private void LeftButtonClick() => Step(-1);
    private void RightButtonClick() => Step(1);

    private void Step(int delta)
    {
        var count = ListItems.Count;
        if (count == 0) return;
        var index = Math.Clamp(m_ListIndex + delta, 0, count - 1);
        if (index == m_ListIndex) return;
        m_ListIndex = index;
        UpdateState();
        this.PlaySound(SoundId.Toggle);
        SpeakState();
    }

    private bool m_Mirrored;

    /// <summary>A right-to-left layout has swapped the two buttons' sides.</summary>
    public void SetMirrored(bool mirrored) => m_Mirrored = mirrored;

    /// <summary>True for a control whose own value can mirror the page (the language): the arrows keep the meaning
    /// they had when it was selected, so a switch into or out of a right-to-left language does not turn them round
    /// half way through the list.</summary>
    protected virtual bool HoldsDirectionWhileSelected => false;

    private bool? m_MirroredWhenSelected;

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        m_MirroredWhenSelected = m_Mirrored;
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        m_MirroredWhenSelected = null;
    }

    public override void OnMove(AxisEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var mirrored = HoldsDirectionWhileSelected && m_MirroredWhenSelected is { } held ? held : m_Mirrored;
        switch (eventData.MoveDir)
        {
            // Mirrored, the button authored on the left sits on the right: each direction presses the button on its side.
            case MoveDirection.Right: if (mirrored) LeftButtonClick(); else RightButtonClick(); break;
            case MoveDirection.Left: if (mirrored) RightButtonClick(); else LeftButtonClick(); break;
            default: base.OnMove(eventData); break;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!Application.IsPlaying) return;
        UpdateState();
        m_LeftButton.DisableNavigation();
        m_RightButton.DisableNavigation();
    }

    protected override void Start()
    {
        base.Start();
        if (!Application.IsPlaying) return;
        m_LeftButton?.OnClick.AddListener(LeftButtonClick);
        m_RightButton?.OnClick.AddListener(RightButtonClick);
        UpdateState();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        FixButtonAnimation(m_LeftButton);
        FixButtonAnimation(m_RightButton);
    }

    // An arrow disabled while hidden must not animate from its old state when shown again.
    private static void FixButtonAnimation(Button? button)
    {
        if (button is { Transition: Transition.Animation, Animator: { } animator })
            animator.Play(button.AnimationTriggers.DisabledTrigger);
    }
}
