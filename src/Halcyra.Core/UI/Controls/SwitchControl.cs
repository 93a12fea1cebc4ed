/*
 * Keeps an on/off value and mirrors it in a background colour and a knob position. Player input,
 * from the inner button or a left or right move, goes through ToggleValue, which slides the knob
 * and speaks the state; writes to BoolValue and the first refresh in Awake place it at once
 * without speech. Both routes end in UpdateState, which raises OnChange.
 */
using System.Collections;
using System.Numerics;
using Halcyra.Core;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>An on/off switch whose knob slides between two markers; right switches on, left off, and the inner
/// button (a tap) flips it. Submit goes to the panel.</summary>
public class SwitchControl : BaseControl
{
    public Button? m_SwitchButton;
    public Image? m_Background;
    public Color m_BackgroundColorOff = Color.White;
    public Color m_BackgroundColorOn = new(0.5f, 0.5f, 0.5f);
    public RectTransform? m_Knob;
    public RectTransform? m_KnobOffPosition;
    public RectTransform? m_KnobOnPosition;
    public float m_KnobAnimationTime = 0.1f;
    private bool m_BoolValue;
    /// <summary>
    /// The running knob slide, shared by the stop and restart calls in UpdateState so that one
    /// slide at a time moves the knob.
    /// </summary>
    private TaskHandle? m_Animation;

    /// <summary>Raised on every state update (also when written with an unchanged value).</summary>
    public event Action? OnChange;

    public bool BoolValue
    {
        get => m_BoolValue;
        set
        {
            m_BoolValue = value;
            UpdateState(true);
        }
    }

    public void ToggleValue()
    {
        m_BoolValue = !m_BoolValue;
        UpdateState(false);
        SpeakState();
    }

    /// <summary>The localisation keys of the spoken states.</summary>
    public const string ON_KEY = "Options_On", OFF_KEY = "Options_Off";

    public override string SpokenText => InterfaceVoice.LabelsOf(SceneObject) + ", " + SpokenState;

    public override string SpokenState => InterfaceVoice.Text(m_BoolValue ? ON_KEY : OFF_KEY);

    private void UpdateState(bool instant)
    {
        if (m_Background is not null) m_Background.Color = m_BoolValue ? m_BackgroundColorOn : m_BackgroundColorOff;
        var marker = m_BoolValue ? m_KnobOnPosition : m_KnobOffPosition;
        if (m_Knob is not null && marker is not null)
        {
            var target = marker.AnchoredPosition;
            // The knob jumps when asked to, when the control is not active and enabled, or when
            // reduced motion is on.
            if (instant || !IsActiveAndEnabled || Engine.Accessibility.ReducedMotion)
            {
                // Stopped before the position is written, or a slide still running would move the
                // knob away again.
                this.SafeStopTask(ref m_Animation);
                m_Knob.AnchoredPosition = target;
            }
            else
            {
                this.RestartTask(ref m_Animation, LerpPosition(target));
            }
        }
        // Raised without waiting for the slide, so listeners read the new BoolValue while the knob
        // may still be moving.
        LabelWriter.Raise(this, OnChange, nameof(OnChange));
    }

    private IEnumerator LerpPosition(Vector2 target)
    {
        var knob = m_Knob!;
        // Starts from the knob's present position rather than the opposite marker, so a flip in
        // mid-slide turns back without a jump.
        var from = knob.AnchoredPosition;
        yield return FloatHelpers.LerpRealtime(m_KnobAnimationTime, t => knob.AnchoredPosition = Vector2.Lerp(from, target, t));
    }

    public override void OnMove(AxisEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        switch (eventData.MoveDir)
        {
            case MoveDirection.Right:
                // A move towards the state already set does nothing and isn't passed to the base;
                // only other directions are.
                if (!m_BoolValue) ToggleValue();
                break;
            case MoveDirection.Left:
                if (m_BoolValue) ToggleValue();
                break;
            default:
                base.OnMove(eventData);
                break;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!Application.IsPlaying) return;
        m_SwitchButton?.OnClick.AddListener(ToggleValue);
        m_SwitchButton.DisableNavigation();
        // Brings colour and knob in line with the stored value, and raises OnChange although
        // nothing was flipped.
        UpdateState(true);
    }
}
