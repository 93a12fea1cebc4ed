using System.Numerics;

namespace Halcyra.Engine.UI;

/// <summary>The record handed to interface event handlers; a handler may mark it used.</summary>
public class BaseEventData(EventSystem? eventSystem)
{
    public EventSystem? EventSystem { get; } = eventSystem;
    public bool Used { get; private set; }

    /// <summary>The module that sent the event, when one did.</summary>
    public BaseInputModule? CurrentInputModule => EventSystem?.CurrentInputModule;

    /// <summary>The object currently selected in the event system.</summary>
    public SceneObject? SelectedObject => EventSystem?.CurrentSelectedObject;

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

/// <summary>The four move directions of pad and keyboard navigation.</summary>
public enum MoveDirection
{
    Left = 0,
    Up = 1,
    Right = 2,
    Down = 3,
    None = 4,
}

/// <summary>A navigation move: the direction and the raw vector (x right, y up) that produced it.</summary>
public sealed class AxisEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public Vector2 MoveVector { get; set; }
    public MoveDirection MoveDir { get; set; } = MoveDirection.None;
}

/// <summary>One pointer's state (the mouse or a finger) as handlers see it. Positions are screen pixels, y down.</summary>
public sealed class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    /// <summary>-1 for the mouse's left button (-2 right, -3 middle), the finger's id for touch.</summary>
    public long PointerId { get; set; } = -1;
    public MouseButton Button { get; set; }
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public SceneObject? PointerEnter { get; set; }
    public SceneObject? PointerPress { get; set; }
    public SceneObject? RawPointerPress { get; set; }
    public SceneObject? PointerDrag { get; set; }
    public SceneObject? PointerCurrentRaycast { get; set; }
    public bool Dragging { get; set; }
    public bool EligibleForClick { get; set; }
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }
    public bool IsTouch => PointerId >= 0;

    /// <summary>Objects the pointer is over, the hit object first and its parents after.</summary>
    public List<SceneObject> Hovered { get; } = new();

    public bool IsPointerMoving() => Delta.LengthSquared() > 0;

    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0;
}
