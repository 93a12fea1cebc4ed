/*
 * Keeps three input flags (pointer inside, pointer down, selected) and derives from them, together
 * with interactability, the one state an element shows. Event handlers update a flag and then
 * re-evaluate; a per-frame check catches changes that arrive without an event. Enabled elements
 * register in a list per engine, which the neighbour search scans when a move event arrives. A
 * found neighbour is handed to the event system as the new selection, and the select and deselect
 * handlers keep the selection flag in step.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Halcyra.Engine.UI;

/// <summary>An interface element the player can select: it has a navigation record, an interactable flag that
/// enclosing groups can override, and shows the states normal, highlighted, pressed, selected and disabled by
/// colour tint, sprite swap or animation trigger.</summary>
public class Selectable : Component, IMoveHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// Keyed weakly by engine, so a list does not keep its engine alive. AllSelectables hands out
    /// this same list, not a copy, so enabling or disabling an element during an enumeration of it
    /// invalidates that enumeration.
    /// </summary>
    private static readonly ConditionalWeakTable<GameEngine, List<Selectable>> s_Selectables = new();
    private bool m_Interactable = true;
    /// <summary>
    /// The state last passed to DoStateTransition, null while disabled. LateUpdate compares against
    /// it to notice changes.
    /// </summary>
    private SelectionState? m_LastState;
    private RectTransform? m_Rect;

    public Navigation Navigation { get; set; } = Navigation.DefaultNavigation;
    public Transition Transition { get; set; } = Transition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.DefaultColorBlock;
    public SpriteState SpriteState { get; set; }
    public AnimationTriggers AnimationTriggers { get; set; } = new();

    /// <summary>The graphic that colour tints and sprite swaps act on (the object's own graphic by default).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The animator that animation transitions trigger (the object's own by default).</summary>
    public TriggerAnimator? Animator => GetComponent<TriggerAnimator>();

    /// <summary>
    /// Null when the target graphic is missing or of another kind; sprite swaps then do nothing.
    /// </summary>
    public Image? Image => TargetGraphic as Image;

    /// <summary>
    /// Looked up on first use and kept; RectTransform.Of adds a rectangle if the object has none.
    /// </summary>
    public RectTransform RectTransform => m_Rect ??= RectTransform.Of(SceneObject);

    public bool Interactable
    {
        get => m_Interactable;
        set
        {
            // An unchanged value returns early, so assigning it repeatedly neither touches the
            // selection nor restarts a fade.
            if (m_Interactable == value) return;
            m_Interactable = value;
            // An element that turns non-interactable gives up the selection, unless the event
            // system has AlreadySelecting set. The field is already false here, so anything that
            // reacts to the deselection sees the new value.
            if (!value && EventSystem.Current?.CurrentSelectedObject == SceneObject && !EventSystem.Current.AlreadySelecting)
                EventSystem.Current.SetSelectedGameObject(null);
            EvaluateAndTransitionToSelectionState();
        }
    }

    /// <summary>The pointer is over the element.</summary>
    protected bool IsPointerInside { get; set; }

    /// <summary>A pointer pressed on the element and has not been released.</summary>
    protected bool IsPointerDown { get; set; }

    /// <summary>The element is the event system's current selection.</summary>
    protected bool HasSelection { get; set; }

    /// <summary>Every enabled selectable of the running engine.</summary>
    public static IReadOnlyList<Selectable> AllSelectables
        => GameEngine.CurrentOrNull is { } e && s_Selectables.TryGetValue(e, out var list) ? list : [];

    /// <summary>Interactable itself and allowed by every group above it.</summary>
    public virtual bool IsInteractable() => m_Interactable && CanvasGroup.AllowsInteraction(SceneObject);

    public bool IsActive() => IsActiveAndEnabled;

    /// <summary>
    /// The order of the tests is the priority: a selected element under the pointer shows Selected,
    /// not Highlighted, and a pressed one inside a blocking group shows Disabled.
    /// </summary>
    protected SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (HasSelection) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected override void Awake()
    {
        // Only fills a gap: a graphic assigned before this runs is kept.
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        s_Selectables.GetOrCreateValue(Engine).Add(this);
        // The object may already be selected when it is enabled, so the flag is read from the
        // event system instead of waiting for a select event.
        HasSelection = EventSystem.Current?.CurrentSelectedObject == SceneObject;
        m_LastState = CurrentSelectionState;
        // Instant, so the element appears in its proper look without fading into it.
        DoStateTransition(m_LastState.Value, true);
    }

    protected override void OnDisable()
    {
        if (s_Selectables.TryGetValue(Engine, out var list)) list.Remove(this);
        // Flags are cleared because a release or exit may not reach a disabled element; a leftover
        // press would otherwise show again on enabling.
        IsPointerInside = IsPointerDown = HasSelection = false;
        // Forgetting the state must go with InstantClearState, which removes the look that state
        // stood for.
        m_LastState = null;
        InstantClearState();
    }

    // Groups can change interactability without telling anyone: look once per frame.
    protected override void LateUpdate()
    {
        if (m_LastState != CurrentSelectionState) EvaluateAndTransitionToSelectionState();
    }

    protected void EvaluateAndTransitionToSelectionState()
    {
        // A disabled element keeps its cleared look; OnEnable evaluates the state afresh.
        if (!IsActive()) return;
        // Recorded before the transition so that LateUpdate finds no difference next time and does
        // not start the same fade every frame.
        m_LastState = CurrentSelectionState;
        DoStateTransition(m_LastState.Value, false);
    }

    /// <summary>
    /// Returns the target to a neutral look: white tint, the image's own sprite or the normal
    /// animation, whichever the current transition uses.
    /// </summary>
    private void InstantClearState()
    {
        switch (Transition)
        {
            case Transition.ColorTint:
                TargetGraphic?.CrossFadeTint(Color.White, 0);
                break;
            case Transition.SpriteSwap when Image is { } image:
                image.OverrideSprite = null;
                break;
            case Transition.Animation:
                Animator?.Play(AnimationTriggers.NormalTrigger);
                break;
        }
    }

    /// <summary>Shows a state with the configured transition.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        switch (Transition)
        {
            case Transition.ColorTint:
                var c = state switch
                {
                    SelectionState.Highlighted => Colors.HighlightedColor,
                    SelectionState.Pressed => Colors.PressedColor,
                    SelectionState.Selected => Colors.SelectedColor,
                    SelectionState.Disabled => Colors.DisabledColor,
                    _ => Colors.NormalColor,
                };
                // The multiplier also scales alpha, and each channel is capped at 1: with 1.5, a
                // channel of 0.78 becomes 1 and an alpha of 0.5 becomes 0.75.
                var m = Colors.ColorMultiplier;
                TargetGraphic?.CrossFadeTint(new Color(Math.Min(1, c.R * m), Math.Min(1, c.G * m), Math.Min(1, c.B * m), Math.Min(1, c.A * m)),
                    instant ? 0 : Colors.FadeDuration);
                break;
            case Transition.SpriteSwap when Image is { } image:
                image.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => SpriteState.HighlightedSprite,
                    SelectionState.Pressed => SpriteState.PressedSprite,
                    SelectionState.Selected => SpriteState.SelectedSprite,
                    SelectionState.Disabled => SpriteState.DisabledSprite,
                    _ => null,
                };
                break;
            case Transition.Animation:
                var trigger = state switch
                {
                    SelectionState.Highlighted => AnimationTriggers.HighlightedTrigger,
                    SelectionState.Pressed => AnimationTriggers.PressedTrigger,
                    SelectionState.Selected => AnimationTriggers.SelectedTrigger,
                    SelectionState.Disabled => AnimationTriggers.DisabledTrigger,
                    _ => AnimationTriggers.NormalTrigger,
                };
                // Instant changes play the named state directly; the others set a trigger and
                // leave the change to the animator.
                if (instant) Animator?.Play(trigger);
                else Animator?.SetTrigger(trigger);
                break;
        }
    }

    /// <summary>Makes this element the current selection.</summary>
    public virtual void Select()
    {
        var es = EventSystem.Current;
        // Does nothing without an event system or while a selection change is under way, so a call
        // from inside a select handler does not nest another change.
        if (es is null || es.AlreadySelecting) return;
        es.SetSelectedGameObject(SceneObject);
    }

    // Neighbour search. Canvas y points down, so "up" is (0, -1).

    public virtual Selectable? FindSelectableOnLeft()
        => Navigation.Mode == NavigationMode.Explicit ? Navigation.SelectOnLeft
            : Navigation.Mode is NavigationMode.Horizontal or NavigationMode.Automatic ? FindSelectable(new Vector2(-1, 0)) : null;

    public virtual Selectable? FindSelectableOnRight()
        => Navigation.Mode == NavigationMode.Explicit ? Navigation.SelectOnRight
            : Navigation.Mode is NavigationMode.Horizontal or NavigationMode.Automatic ? FindSelectable(new Vector2(1, 0)) : null;

    public virtual Selectable? FindSelectableOnUp()
        => Navigation.Mode == NavigationMode.Explicit ? Navigation.SelectOnUp
            : Navigation.Mode is NavigationMode.Vertical or NavigationMode.Automatic ? FindSelectable(new Vector2(0, -1)) : null;

    public virtual Selectable? FindSelectableOnDown()
        => Navigation.Mode == NavigationMode.Explicit ? Navigation.SelectOnDown
            : Navigation.Mode is NavigationMode.Vertical or NavigationMode.Automatic ? FindSelectable(new Vector2(0, 1)) : null;

    /// <summary>The geometric search over all selectables: from the point on this element's edge in the direction,
    /// the candidate with the best ratio of alignment to squared distance; with wrap-around and nothing ahead, the
    /// furthest one behind.</summary>
    public Selectable? FindSelectable(Vector2 direction) => FindSelectable(direction, AllSelectables, 0);

    /// <summary>The geometric search over a given set of candidates with a minimum cosine. Candidates exactly
    /// perpendicular to the direction count only when <paramref name="acceptPerpendicular"/> is set.</summary>
    public Selectable? FindSelectable(Vector2 direction, IEnumerable<Selectable> candidates, float threshold, bool acceptPerpendicular = false)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        // Normalising makes the dot product below a cosine, comparable with the threshold. A
        // near-zero direction becomes zero, which makes every dot product 0.
        direction = direction.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(direction);
        var origin = GetPointOnRectEdge(RectTransform.WorldRect, direction);
        // Wrap-around needs one of the two single-axis modes; an element in Automatic mode does
        // not wrap even with the flag set.
        var wrap = Navigation.WrapAround && Navigation.Mode is NavigationMode.Horizontal or NavigationMode.Vertical;
        var bestScore = float.NegativeInfinity;
        var furthestScore = float.NegativeInfinity;
        Selectable? best = null, furthest = null;
        foreach (var sel in candidates)
        {
            // Skips elements that could not take the selection. Mode None also hides an element
            // from its neighbours' searches, not just its own moves.
            if (sel is null || sel == this || sel.IsDestroyed || !sel.IsInteractable() || !sel.IsActive() || sel.Navigation.Mode == NavigationMode.None) continue;
            var r = sel.RectTransform.WorldRect;
            // Measured from this element's edge to the candidate's centre, so an overlapping
            // candidate whose centre lies short of that edge counts as behind.
            var v = new Vector2(r.CenterX, r.CenterY) - origin;
            var d2 = v.LengthSquared();
            var u = v.Length() > 1e-5f ? Vector2.Normalize(v) : Vector2.Zero;
            var dot = Vector2.Dot(direction, u);
            if (wrap && dot < 0)
            {
                // The threshold applies in mirror image behind the element: with 0.5, a cosine of
                // -0.3 is dropped and -0.8 is kept.
                if (dot > -threshold) continue;
                // Grows with distance, the reverse of the forward score: straight behind, 300
                // units scores 90000 and 100 units scores 10000, so the move lands at the far end.
                var score = -dot * d2;
                if (score > furthestScore)
                {
                    furthestScore = score;
                    furthest = sel;
                }
                continue;
            }
            if (dot < threshold || dot <= 0 && !acceptPerpendicular) continue;
            // Nearness can outweigh alignment: straight ahead at 100 units scores 1/10000 =
            // 0.0001, while 45 degrees off at 50 units scores about 0.707/2500 = 0.00028 and wins.
            // Equal scores keep the earlier candidate.
            var s = d2 > 0 ? dot / d2 : float.PositiveInfinity;
            if (s > bestScore)
            {
                bestScore = s;
                best = sel;
            }
        }
        return best ?? (wrap ? furthest : null);
    }

    /// <summary>The point on a rectangle's edge in a direction (its centre for a zero direction).</summary>
    public static Vector2 GetPointOnRectEdge(Rect rect, Vector2 direction)
    {
        // Dividing by the larger component pushes the point out to the edge: (0.6, 0.8) becomes
        // (0.75, 1), which on a 100 by 40 rectangle is 37.5 right of and 20 below the centre.
        if (direction.LengthSquared() >= 1e-10f) direction /= Math.Max(Math.Abs(direction.X), Math.Abs(direction.Y));
        return new Vector2(rect.CenterX, rect.CenterY) + new Vector2(rect.Width / 2 * direction.X, rect.Height / 2 * direction.Y);
    }

    protected void Navigate(AxisEventData eventData, Selectable? target)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // Without an active target the event stays unused and the selection stays put. Explicit
        // neighbours reach this point without passing the search's filter.
        if (target is null || !target.IsActive()) return;
        eventData.Use();
        EventSystem.Current?.SetSelectedGameObject(target.SceneObject, eventData);
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        switch (eventData.MoveDir)
        {
            case MoveDirection.Right: Navigate(eventData, FindSelectableOnRight()); break;
            case MoveDirection.Left: Navigate(eventData, FindSelectableOnLeft()); break;
            case MoveDirection.Up: Navigate(eventData, FindSelectableOnUp()); break;
            case MoveDirection.Down: Navigate(eventData, FindSelectableOnDown()); break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != MouseButton.Left) return;
        // Selection comes before the pressed flag, so the evaluation at the end already sees both
        // and shows Pressed. Mode None keeps a click from selecting the element.
        if (IsInteractable() && Navigation.Mode != NavigationMode.None && EventSystem.Current is { } es)
            es.SetSelectedGameObject(SceneObject, eventData);
        // Set even when the element is not interactable; the state still reads Disabled because
        // that test comes first.
        IsPointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != MouseButton.Left) return;
        // Only the left button clears the flag, matching the press, so releasing another button
        // does not end a left press.
        IsPointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        // The pressed flag is left alone, so an element held down stays Pressed after the pointer
        // leaves, until the release arrives.
        IsPointerInside = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        // Handlers only mirror the event system's choice; to change the selection, call Select,
        // since setting this flag would leave the two out of step.
        HasSelection = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        EvaluateAndTransitionToSelectionState();
    }
}
