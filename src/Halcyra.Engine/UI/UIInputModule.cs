/*
 * Turns one frame of input into interface events each time Process runs. Navigation reads named
 * actions and talks to the selected object, while mouse buttons and touches each keep a
 * PointerEventData record that carries press, drag and hover state from one frame to the next. For
 * both kinds of pointer, Raycast finds the target, and ProcessPress, ProcessDrag and
 * ProcessRelease then read and update the record in that order. Hover is tracked by
 * HandlePointerExitAndEnter, for touches and for the left-button record only.
 */
using System.Numerics;

namespace Halcyra.Engine.UI;

/// <summary>The standard input module: "Navigate" moves the selection (repeating while held), "Submit" and
/// "Cancel" go to the selected object, and the mouse and touches send pointer events to what they hit.</summary>
public class UIInputModule : BaseInputModule
{
    private readonly PointerEventData?[] m_MouseButtons = new PointerEventData?[3];
    /// <summary>
    /// Keyed by touch id. A record is made when an id is first reported and removed when the touch
    /// ends or stops being reported.
    /// </summary>
    private readonly Dictionary<long, PointerEventData> m_Touches = new();
    private InputActionSet? m_Actions;
    private MoveDirection m_LastMoveDirection = MoveDirection.None;
    private double m_LastMoveTime;
    /// <summary>
    /// 0 means the next push fires at once, 1 means the first move was sent and the long delay
    /// applies, and higher counts use the repeat rate.
    /// </summary>
    private int m_ConsecutiveMoveCount;

    /// <summary>The actions read; by default those of the scene's <see cref="PlayerInput"/>, or the game's defaults.</summary>
    public InputActionSet Actions
    {
        // Looked up on first use and then kept, so a PlayerInput that appears later is not picked
        // up unless Actions is assigned.
        get => m_Actions ??= SceneObject.FindFirstObjectOfType<PlayerInput>()?.Actions ?? LoadDefaults();
        set => m_Actions = value;
    }

    public string MoveActionName { get; set; } = "Navigate";
    public string SubmitActionName { get; set; } = "Submit";
    public string CancelActionName { get; set; } = "Cancel";

    /// <summary>Seconds a direction is held before moves repeat.</summary>
    public float MoveRepeatDelay { get; set; } = 0.5f;

    /// <summary>Seconds between repeated moves.</summary>
    public float MoveRepeatRate { get; set; } = 0.1f;

    /// <summary>How far the navigation vector must be pushed to count as a move.</summary>
    public float MoveDeadzone { get; set; } = 0.6f;

    /// <summary>Scroll distance of one wheel step.</summary>
    public float ScrollDeltaPerTick { get; set; } = 6;

    /// <summary>Process input while the window does not have the focus.</summary>
    public bool ProcessWithoutFocus { get; set; }

    /// <summary>Consecutive moves in the held direction (1 after the first move, more while repeating).</summary>
    public int ConsecutiveMoveCount => m_ConsecutiveMoveCount;

    /// <summary>The mouse's left-button pointer record (null before the mouse was seen).</summary>
    public PointerEventData? MousePointer => m_MouseButtons[0];

    /// <summary>
    /// A negative id means the mouse. Whichever button it names, the answer comes from the
    /// left-button record, the only mouse record whose PointerEnter is maintained.
    /// </summary>
    public override bool IsPointerOverGameObject(long pointerId)
        => pointerId < 0 ? m_MouseButtons[0]?.PointerEnter is not null : m_Touches.TryGetValue(pointerId, out var t) && t.PointerEnter is not null;

    public override void Process()
    {
        if (!EventSystem.IsFocused && !ProcessWithoutFocus) return;
        SendUpdateEventToSelectedObject();
        if (EventSystem.SendNavigationEvents) ProcessNavigation();
        ProcessMouse();
        ProcessTouches();
    }

    private static InputActionSet LoadDefaults()
    {
        var set = GameInputActions.CreateDefault();
        var engine = GameEngine.CurrentOrNull;
        // Without a running engine there are no folders to read overrides from, so the plain
        // defaults are used.
        if (engine is not null) set.LoadOverrides(engine.Folders);
        return set;
    }

    protected void SendUpdateEventToSelectedObject()
    {
        var selected = EventSystem.CurrentSelectedObject;
        if (selected is null) return;
        ExecuteEvents.Execute<IUpdateSelectedHandler>(selected, GetBaseEventData(), (h, d) => h.OnUpdateSelected(d));
    }

    private void ProcessNavigation()
    {
        var move = Actions.FindAction(MoveActionName)?.ReadVector2() ?? Vector2.Zero;
        var direction = Quantize(move);
        var now = Time.UnscaledTime;
        if (direction == MoveDirection.None)
        {
            m_ConsecutiveMoveCount = 0;
            m_LastMoveDirection = MoveDirection.None;
        }
        else
        {
            // A change of direction restarts the count, so the new direction moves at once without
            // first returning to the centre.
            if (direction != m_LastMoveDirection) m_ConsecutiveMoveCount = 0;
            // With a delay of 0.5 and a rate of 0.1, a direction held from time 0 moves at about
            // 0, 0.5, 0.6 and 0.7 seconds. The 1e-4 tolerance keeps a rounding error from pushing
            // a repeat to the next frame.
            var wait = m_ConsecutiveMoveCount == 1 ? MoveRepeatDelay : MoveRepeatRate;
            if (m_ConsecutiveMoveCount == 0 || now - m_LastMoveTime >= wait - 1e-4)
            {
                m_ConsecutiveMoveCount++;
                m_LastMoveTime = now;
                m_LastMoveDirection = direction;
                var data = new AxisEventData(EventSystem) { MoveVector = move, MoveDir = direction };
                ExecuteEvents.Execute<IMoveHandler>(EventSystem.CurrentSelectedObject, data, (h, d) => h.OnMove((AxisEventData)d));
            }
        }
        // Read after the move, which may have changed the selection, so Submit goes to the newly
        // selected object.
        var selected = EventSystem.CurrentSelectedObject;
        if (selected is null) return;
        if (Actions.FindAction(SubmitActionName)?.WasPressedThisFrame() == true)
            ExecuteEvents.Execute<ISubmitHandler>(selected, GetBaseEventData(), (h, d) => h.OnSubmit(d));
        // Read again because the submit handler may have changed or cleared the selection.
        selected = EventSystem.CurrentSelectedObject;
        if (selected is not null && Actions.FindAction(CancelActionName)?.WasPressedThisFrame() == true)
            ExecuteEvents.Execute<ICancelHandler>(selected, GetBaseEventData(), (h, d) => h.OnCancel(d));
    }

    private MoveDirection Quantize(Vector2 v)
    {
        // The deadzone applies to the vector's length, not to each axis: with 0.6, the push (0.5,
        // 0.4) counts, since 0.41 exceeds 0.36, and gives Right. An exact diagonal falls through
        // to Up or Down.
        if (v.LengthSquared() < MoveDeadzone * MoveDeadzone) return MoveDirection.None;
        if (Math.Abs(v.X) > Math.Abs(v.Y)) return v.X > 0 ? MoveDirection.Right : MoveDirection.Left;
        return v.Y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }

    private void ProcessMouse()
    {
        var input = Engine.Input;
        if (!input.MousePresent) return;
        var position = input.MousePosition;
        // One raycast serves all three buttons, so they agree on the target even if a handler
        // changes the scene during the loop.
        var hit = Raycast(position);
        for (var b = 0; b < 3; b++)
        {
            // The buttons get the ids -1, -2 and -3, which IsPointerOverGameObject relies on to
            // tell the mouse from touches.
            var data = m_MouseButtons[b] ??= new PointerEventData(EventSystem) { PointerId = -1 - b, Button = (MouseButton)b };
            data.Reset();
            // Must come before Position is overwritten, since the record still holds the previous
            // position here.
            data.Delta = position - data.Position;
            data.Position = position;
            // Only the left-button record carries the scroll, so one wheel step is not reported
            // three times.
            data.ScrollDelta = b == 0 ? input.Scroll * ScrollDeltaPerTick : Vector2.Zero;
            data.PointerCurrentRaycast = hit;
            if (b == 0) HandlePointerExitAndEnter(data, hit);
            var button = (MouseButton)b;
            // The order lets a press and release within one frame still produce a full click. The
            // release frame also runs the drag step, so the last movement reaches the dragged
            // object before it is let go.
            if (input.WasMousePressed(button)) ProcessPress(data, hit);
            if (input.IsMouseDown(button) || input.WasMouseReleased(button)) ProcessDrag(data);
            if (input.WasMouseReleased(button)) ProcessRelease(data, hit);
            if (b == 0 && data.IsScrolling())
                ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit, data, (h, d) => h.OnScroll((PointerEventData)d));
        }
    }

    private readonly HashSet<long> m_SeenTouches = [];

    private void ProcessTouches()
    {
        // Kept between frames: with no finger down this runs every frame and must allocate nothing.
        var seen = m_SeenTouches;
        seen.Clear();
        foreach (var touch in Engine.Input.Touches)
        {
            seen.Add(touch.Id);
            if (!m_Touches.TryGetValue(touch.Id, out var data))
            {
                // Starting the record at the touch's own position makes its first delta zero
                // instead of a jump.
                data = new PointerEventData(EventSystem) { PointerId = touch.Id, Position = touch.Position };
                m_Touches[touch.Id] = data;
            }
            data.Reset();
            data.Delta = touch.Position - data.Position;
            data.Position = touch.Position;
            var hit = Raycast(touch.Position);
            data.PointerCurrentRaycast = hit;
            if (touch.Phase == TouchPhase.Began)
            {
                HandlePointerExitAndEnter(data, hit);
                ProcessPress(data, hit);
            }
            else if (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary)
            {
                ProcessDrag(data);
            }
            else if (touch.Phase == TouchPhase.Ended)
            {
                // The final movement is delivered first, then the release. The hover is ended as
                // well, because a lifted finger, unlike a mouse, no longer points at anything.
                ProcessDrag(data);
                ProcessRelease(data, hit);
                HandlePointerExitAndEnter(data, null);
                m_Touches.Remove(touch.Id);
            }
        }
        // Each reported touch that has not ended has a record, so more records than seen ids means
        // that some belong to touches no longer reported.
        if (m_Touches.Count > seen.Count) ForgetUnseenTouches();
    }

    // Apart from the touch pass: the query's closure would otherwise be made on every pass.
    private void ForgetUnseenTouches()
    {
        // The ids are copied to an array first, so the dictionary is not changed while its keys
        // are being enumerated.
        foreach (var id in m_Touches.Keys.Where(k => !m_SeenTouches.Contains(k)).ToArray()) m_Touches.Remove(id);
    }

    private readonly List<Graphic> m_Hits = new();

    private SceneObject? Raycast(Vector2 position)
    {
        EventSystem.RaycastAll(position, m_Hits);
        // The first entry of the list is the target, or null when nothing was hit. The shared list
        // is cleared afterwards so that it does not keep graphics alive between calls.
        var hit = m_Hits.Count > 0 ? m_Hits[0].SceneObject : null;
        m_Hits.Clear();
        return hit;
    }

    protected void HandlePointerExitAndEnter(PointerEventData data, SceneObject? newEnter)
    {
        ArgumentNullException.ThrowIfNull(data);
        // With no old or no new target there is no shared ancestor to keep, so everything still
        // recorded as hovered gets an exit. The list is copied because a handler might alter it.
        if (newEnter is null || data.PointerEnter is null)
        {
            foreach (var h in data.Hovered.ToArray())
                ExecuteEvents.Execute<IPointerExitHandler>(h, data, (x, d) => x.OnPointerExit((PointerEventData)d));
            data.Hovered.Clear();
            if (newEnter is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (data.PointerEnter == newEnter) return;
        // Objects above both targets stay hovered and get no event: going from one button to
        // another in the same panel exits the first and enters the second, while the panel hears
        // nothing. Both walks run from the innermost object upwards.
        var common = CommonRoot(data.PointerEnter, newEnter);
        for (var t = data.PointerEnter; t is not null && t != common; t = t.Parent)
        {
            ExecuteEvents.Execute<IPointerExitHandler>(t, data, (x, d) => x.OnPointerExit((PointerEventData)d));
            data.Hovered.Remove(t);
        }
        data.PointerEnter = newEnter;
        // The new chain is collected before any enter event is sent, so a handler that moves an
        // object to another parent cannot alter the walk.
        var entered = new List<SceneObject>();
        for (var t = newEnter; t is not null && t != common; t = t.Parent) entered.Add(t);
        foreach (var t in entered)
        {
            ExecuteEvents.Execute<IPointerEnterHandler>(t, data, (x, d) => x.OnPointerEnter((PointerEventData)d));
            data.Hovered.Add(t);
        }
    }

    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        // Finds the nearest shared ancestor, counting the objects themselves: if b lies inside a,
        // the result is a, which then gets no exit. Objects under different roots share none and
        // give null.
        for (var x = a; x is not null; x = x.Parent)
            for (var y = b; y is not null; y = y.Parent)
                if (x == y) return x;
        return null;
    }

    private void ProcessPress(PointerEventData data, SceneObject? hit)
    {
        data.EligibleForClick = true;
        data.Dragging = false;
        data.PressPosition = data.Position;
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        // Clears the selection when the press lands on something other than the selected object.
        // It runs before the pointer-down event, so a selection made by that handler is not
        // undone.
        if (selectHandler != EventSystem.CurrentSelectedObject) EventSystem.SetSelectedGameObject(null, data);
        // If nothing takes the pointer-down event, the nearest click handler is recorded instead,
        // so objects that only handle clicks can still be matched in ProcessRelease.
        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, data, (h, d) => h.OnPointerDown((PointerEventData)d))
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        var now = Time.UnscaledTime;
        data.ClickCount = pressed is not null && pressed == data.PointerPress && now - data.ClickTime < 0.3f ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = hit;
        // Looked up separately from the pressed object and may be one of its ancestors, as with a
        // button inside a draggable list.
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.PointerDrag is not null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, (h, d) => h.OnInitializePotentialDrag((PointerEventData)d));
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag is null) return;
        // A drag begins only once the pointer is far enough from the press point, so a slightly
        // shaky click stays a click. Dragging then stays true until release, even if the pointer
        // comes back.
        if (!data.Dragging && (data.Position - data.PressPosition).Length() >= EventSystem.PixelDragThreshold)
        {
            ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, data, (h, d) => h.OnBeginDrag((PointerEventData)d));
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        // When the drag belongs to a different object, the pressed one gets its pointer-up now and
        // loses its click, so dragging a list by a button does not press the button. If both are
        // the same object, the press is kept.
        if (data.PointerPress != data.PointerDrag && data.PointerPress is not null)
        {
            ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, data, (h, d) => h.OnPointerUp((PointerEventData)d));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        if (data.Delta != Vector2.Zero)
            ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, data, (h, d) => h.OnDrag((PointerEventData)d));
    }

    private void ProcessRelease(PointerEventData data, SceneObject? hit)
    {
        ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, data, (h, d) => h.OnPointerUp((PointerEventData)d));
        // A click needs the release to be over the same object that was pressed, so sliding off a
        // button before letting go cancels it. The events go out as pointer up, click, then end of
        // drag.
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
            ExecuteEvents.Execute<IPointerClickHandler>(data.PointerPress, data, (h, d) => h.OnPointerClick((PointerEventData)d));
        if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, data, (h, d) => h.OnEndDrag((PointerEventData)d));
        // Cleared last because the events above depend on these fields. PointerEnter and Hovered
        // are left alone, so a mouse keeps hovering after its button is released.
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.Dragging = false;
        data.PointerDrag = null;
    }
}
