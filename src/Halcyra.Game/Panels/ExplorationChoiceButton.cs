using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>A hotspot over the film picture. Pad and keyboard moves go to the hotspot whose nearest corner lies best
/// in the direction (cosine over distance), so moving follows the room's layout rather than a list order.</summary>
public class ExplorationChoiceButton : ChoiceButton
{
    private const float EPSILON = 0.00001f;

    private readonly Vector2[] _Corners = new Vector2[4];

    public ExplorationChoiceButton() => Index = -1;

    public override Selectable? FindSelectableOnLeft() => Find(NavigationMode.Horizontal, Navigation.SelectOnLeft, new Vector2(-1, 0));
    public override Selectable? FindSelectableOnRight() => Find(NavigationMode.Horizontal, Navigation.SelectOnRight, new Vector2(1, 0));

    // Canvas y points down, so "up" is (0, -1).
    public override Selectable? FindSelectableOnUp() => Find(NavigationMode.Vertical, Navigation.SelectOnUp, new Vector2(0, -1));
    public override Selectable? FindSelectableOnDown() => Find(NavigationMode.Vertical, Navigation.SelectOnDown, new Vector2(0, 1));

    private Selectable? Find(NavigationMode axis, Selectable? explicitTarget, Vector2 direction)
    {
        var mode = Navigation.Mode;
        if (mode == NavigationMode.Explicit) return explicitTarget;
        return mode == axis || mode == NavigationMode.Automatic ? FindSelectableExploration(direction) : null;
    }

    /// <summary>The hotspot of the same panel that lies best in <paramref name="direction"/> (canvas units, y down);
    /// the engine's own search over every selectable when none lies that way.</summary>
    public Selectable? FindSelectableExploration(Vector2 direction)
    {
        direction = direction.Length() < EPSILON ? Vector2.Zero : Vector2.Normalize(direction);
        var origin = GetPointOnRectEdge(RectTransform.WorldRect, direction);
        var panel = SceneObject.GetComponentInParent<ChoicePanel>();
        if (panel is null) return null;
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        foreach (var candidate in panel.Buttons)
        {
            if (candidate == this || candidate.IsDestroyed || !candidate.IsActive() || !candidate.IsInteractable()
                || candidate.Navigation.Mode == NavigationMode.None) continue;
            var corner = NearestCorner(candidate.RectTransform.WorldRect, origin);
            var v = corner - origin;
            var d = v.Length();
            var u = d <= EPSILON ? Vector2.Zero : v / d;
            var dot = direction.X * u.X + direction.Y * u.Y;
            if (dot <= 0) continue;
            var score = dot / d;
            if (score > bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best ?? FindSelectable(direction);
    }

    private Vector2 NearestCorner(Rect rect, Vector2 origin)
    {
        GetWorldCorners(rect, _Corners);
        var nearest = _Corners[0];
        var nearestDistance = Vector2.Distance(nearest, origin);
        for (var i = 1; i < 4; i++)
        {
            var d = Vector2.Distance(_Corners[i], origin);
            if (d < nearestDistance)
            {
                nearest = _Corners[i];
                nearestDistance = d;
            }
        }
        return nearest;
    }

    /// <summary>A rectangle's corners in the order bottom-left, top-left, top-right, bottom-right (canvas y down).</summary>
    public static void GetWorldCorners(Rect rect, Vector2[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners[0] = new Vector2(rect.X, rect.YMax);
        corners[1] = new Vector2(rect.X, rect.Y);
        corners[2] = new Vector2(rect.XMax, rect.Y);
        corners[3] = new Vector2(rect.XMax, rect.YMax);
    }
}
