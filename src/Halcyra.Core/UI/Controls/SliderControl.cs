/*
 * Wraps an inner slider so that the control handles moves and shows a formatted label. Left and
 * right moves write to the inner slider, whose change event leads to ValueChange; that refreshes
 * the label, raises OnValueChanged and gives sound and speech. Writes through FloatValue take the
 * same path but stay silent. The inner slider holds the only copy of the value, and scale and
 * offset are applied on reading.
 */
using System.Globalization;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>Raised with a slider control's shown value.</summary>
public delegate void OnValueChangedDelegate(float value);

/// <summary>A slider with a value label: the control takes the selection (not the inner slider), left and right
/// step the value, faster once a held direction has repeated often enough, and the label shows the value scaled
/// and offset for display.</summary>
public class SliderControl : BaseControl
{
    public Slider? m_SliderObject;
    public Label? m_Value;
    public Label? m_ValueLegacy;
    public float m_UIScale = 1;
    public float m_UIOffset;
    public string? m_UIFormatString;
    public int m_RepeatMinSteps = 1;
    public float m_RepeatStepMultiplier = 1;
    /// <summary>
    /// True only while FloatValue writes to the slider, so ValueChange can tell a write by code
    /// from a move or drag.
    /// </summary>
    private bool m_InsideSetter;

    public event OnValueChangedDelegate? OnValueChanged;

    public Slider? SliderObject => m_SliderObject;

    /// <summary>
    /// Scaled but without m_UIOffset, which only the label adds: slider 0.5, scale 100 and offset
    /// 10 give 50 here and 60 on the label. Without a slider it reads 0 and ignores writes.
    /// </summary>
    public float FloatValue
    {
        get => (m_SliderObject?.Value ?? 0) * m_UIScale;
        set
        {
            if (m_SliderObject is null) return;
            m_InsideSetter = true;
            try
            {
                m_SliderObject.Value = value / m_UIScale;
            }
            finally
            {
                // Reset in finally, since a flag left set by an exception would mute later moves
                // by the player.
                m_InsideSetter = false;
            }
        }
    }

    public float UIScale { get => m_UIScale; set { m_UIScale = value; RefreshLabel(); } }
    public float UIOffset { get => m_UIOffset; set { m_UIOffset = value; RefreshLabel(); } }
    public string? UIFormatString { get => m_UIFormatString; set { m_UIFormatString = value; RefreshLabel(); } }

    protected override void Awake()
    {
        base.Awake();
        if (!Application.IsPlaying || m_SliderObject is null) return;
        m_SliderObject.OnValueChanged.AddListener(ValueChange);
        RefreshLabel();
        m_SliderObject.DisableNavigation();
    }

    private void ValueChange(float value)
    {
        RefreshLabel();
        var handler = OnValueChanged;
        if (handler is not null)
        {
            // Guarded so that a failing listener can't stop the sound and speech below.
            try { handler(value * m_UIScale); }
            catch (Exception e)
            {
                Halcyra.Logging.ExtensionLogger.LogError(this, "An exception occurred in the OnValueChanged callback");
                Halcyra.Logging.ExtensionLogger.LogException(this, e);
            }
        }
        if (m_InsideSetter) return;
        this.PlaySound(SoundId.Slider);
        SpeakState();
    }

    public override string SpokenState => m_Value is not null ? InterfaceVoice.LabelsOf(m_Value.SceneObject) : SpokenText;

    private void RefreshLabel()
    {
        if (m_SliderObject is null) return;
        var shown = m_SliderObject.Value * m_UIScale + m_UIOffset;
        var text = string.IsNullOrEmpty(m_UIFormatString)
            ? shown.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.CurrentCulture, m_UIFormatString, shown);
        LabelWriter.Write(m_Value, text, false);
        LabelWriter.Write(m_ValueLegacy, text, false);
    }

    public override void OnMove(AxisEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (m_SliderObject is not { } slider || eventData.MoveDir is not (MoveDirection.Left or MoveDirection.Right))
        {
            base.OnMove(eventData);
            return;
        }
        // A tenth of the range, or 1 for whole numbers: a range of 0 to 50 steps by 5, and by 10
        // once repeats reach m_RepeatMinSteps with a multiplier of 2.
        var step = slider.WholeNumbers ? 1 : (slider.MaxValue - slider.MinValue) / 10f;
        if (eventData.CurrentInputModule is InputModule module && module.RepeatCount >= m_RepeatMinSteps) step *= m_RepeatStepMultiplier;
        var sign = eventData.MoveDir == MoveDirection.Right ? 1 : -1;
        // On a right-to-left slider the right direction lowers the value, so the handle follows
        // the pressed direction.
        if (slider.Direction == SliderDirection.RightToLeft) sign = -sign;
        slider.Value += sign * step;
    }
}
