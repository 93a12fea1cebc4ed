/*
 * Keeps a number within a range and shows it through the anchors of two optional rectangles.
 * Pointer presses and drags become a 0-1 position along the track, directional moves become steps,
 * and both end in Set, which clamps, stores, redraws and then notifies if asked. UpdateVisuals
 * works the anchors out from NormalizedValue, so the number is the state and the rectangles only
 * follow it.
 */
using System.Numerics;

namespace Halcyra.Engine.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>A value between a minimum and a maximum, set by dragging, clicking on the track or moving
/// left and right; the fill rectangle and the handle follow it.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float m_Value;
    private float m_MinValue;
    private float m_MaxValue = 1;
    private bool m_WholeNumbers;

    public UIEvent<float> OnValueChanged { get; set; } = new();

    /// <summary>Stretched from the start of the track to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; }

    public float MinValue
    {
        get => m_MinValue;
        // The existing value is clamped into the new range without raising OnValueChanged.
        // UpdateVisuals is called again because Set returns early when the value stays the same,
        // yet its place on the track may have moved: 5 in 0-10 sits at 0.5, and at 0.25 once the
        // maximum is 20.
        set { m_MinValue = value; Set(m_Value, false); UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => m_MaxValue;
        set { m_MaxValue = value; Set(m_Value, false); UpdateVisuals(); }
    }

    public bool WholeNumbers
    {
        get => m_WholeNumbers;
        set { m_WholeNumbers = value; Set(m_Value, false); UpdateVisuals(); }
    }

    public float Value
    {
        get => m_WholeNumbers ? MathF.Round(m_Value) : m_Value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // A range narrower than 1e-6 reports 0, which avoids dividing by zero when both ends are
        // equal.
        get => Math.Abs(m_MaxValue - m_MinValue) < 1e-6f ? 0 : (Value - m_MinValue) / (m_MaxValue - m_MinValue);
        set => Value = m_MinValue + (m_MaxValue - m_MinValue) * Math.Clamp(value, 0, 1);
    }

    public bool IsHorizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    public bool IsReverse => Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    public void SetValueWithoutNotify(float value) => Set(value, false);

    protected virtual void Set(float input, bool notify)
    {
        // The ends are sorted because Math.Clamp throws when its lower bound exceeds the upper
        // one. A minimum above the maximum therefore works: with 10 and 0, a normalized 0.25 gives
        // 7.5.
        var lo = Math.Min(m_MinValue, m_MaxValue);
        var hi = Math.Max(m_MinValue, m_MaxValue);
        var v = Math.Clamp(input, lo, hi);
        if (m_WholeNumbers) v = MathF.Round(v);
        // An unchanged value stops here, so a listener that writes the same value back does not
        // start a loop. Below, the value and visuals are updated before listeners run, so they see
        // the new state.
        if (v == m_Value) return;
        m_Value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // FillRect, HandleRect and Direction do not redraw when assigned; this applies whatever
        // was set before enabling.
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = IsHorizontal ? 0 : 1;
        // Canvas y points down, so a bottom-to-top slider grows from anchor 1 towards 0.
        var fromEnd = IsReverse;
        if (FillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Only one edge moves along the axis, and the other axis stays stretched from 0 to 1.
            // Bottom-to-top at n = 0.25 gives a Y range of 0.75 to 1, the lowest quarter of the
            // track.
            if (fromEnd) SetAxis(ref min, axis, 1 - n);
            else SetAxis(ref max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            var p = fromEnd ? 1 - n : n;
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Both anchors get the same position, so the handle is pinned to a point along the
            // axis but still spans the track across it.
            SetAxis(ref min, axis, p);
            SetAxis(ref max, axis, p);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    private bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.Button == MouseButton.Left;

    private void UpdateDrag(PointerEventData e)
    {
        // The track is the parent of the handle, or of the fill if there is no handle, because
        // their anchors are relative to that parent. With neither, the slider's own rectangle
        // serves.
        var track = (HandleRect ?? FillRect)?.ParentRect ?? RectTransform;
        var canvas = Canvas.RootOf(SceneObject);
        var scale = canvas?.ScaleFactor ?? 1;
        var local = track.CanvasToLocal(e.Position / scale);
        var size = track.Size;
        // On a track 200 wide, a local X of 50 gives 0.25, which becomes 0.75 for right-to-left. A
        // pointer past either end gives a value outside 0-1, which the NormalizedValue setter
        // clamps.
        var t = IsHorizontal ? (size.X > 0 ? local.X / size.X : 0) : (size.Y > 0 ? local.Y / size.Y : 0);
        var fromEnd = IsReverse;
        NormalizedValue = fromEnd ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // Checked again on each drag event, so a slider disabled in the middle of a drag stops
        // following the pointer.
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) { }

    private float StepSize => m_WholeNumbers ? 1 : (m_MaxValue - m_MinValue) * 0.1f;

    public override void OnMove(AxisEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsActive() || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }
        // Right grows a left-to-right slider, up grows a bottom-to-top one.
        var sign = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? -1 : 1;
        // On the vertical axis the sign is not the same as IsReverse, which concerns anchors:
        // top-to-bottom is not reversed there, yet Up must lower its value. A neighbour found in
        // the move's direction takes precedence over changing the value, and the default case
        // passes the move to the base class.
        switch (eventData.MoveDir)
        {
            case MoveDirection.Left when IsHorizontal && FindSelectableOnLeft() is null:
                Set(Value - sign * StepSize, true);
                break;
            case MoveDirection.Right when IsHorizontal && FindSelectableOnRight() is null:
                Set(Value + sign * StepSize, true);
                break;
            case MoveDirection.Up when !IsHorizontal && FindSelectableOnUp() is null:
                Set(Value + sign * StepSize, true);
                break;
            case MoveDirection.Down when !IsHorizontal && FindSelectableOnDown() is null:
                Set(Value - sign * StepSize, true);
                break;
            default:
                base.OnMove(eventData);
                break;
        }
    }

    /// <summary>
    /// With automatic navigation, the directions along the slider's own axis report no neighbour,
    /// which is what lets OnMove change the value. Directions across the axis still search as
    /// usual.
    /// </summary>
    public override Selectable? FindSelectableOnLeft()
        => Navigation.Mode == NavigationMode.Automatic && IsHorizontal ? null : base.FindSelectableOnLeft();

    public override Selectable? FindSelectableOnRight()
        => Navigation.Mode == NavigationMode.Automatic && IsHorizontal ? null : base.FindSelectableOnRight();

    public override Selectable? FindSelectableOnUp()
        => Navigation.Mode == NavigationMode.Automatic && !IsHorizontal ? null : base.FindSelectableOnUp();

    public override Selectable? FindSelectableOnDown()
        => Navigation.Mode == NavigationMode.Automatic && !IsHorizontal ? null : base.FindSelectableOnDown();
}
