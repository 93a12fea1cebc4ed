using System.Runtime.CompilerServices;

namespace Halcyra.Engine.UI;

/// <summary>Something that sizes or places rectangles (a layout group, a size fitter); run by
/// <see cref="LayoutRebuilder"/> children first for sizes, parents first for placement.</summary>
public interface ILayoutController
{
    /// <summary>Computes the sizes this controller would like (children are already done).</summary>
    void CalculateLayout();

    /// <summary>Applies sizes and positions (parents are already done).</summary>
    void SetLayout();
}

/// <summary>Layout rebuilds on request: marked rectangles are rebuilt before the canvas next draws, or at once.</summary>
public static class LayoutRebuilder
{
    private static readonly object s_PendingKey = new();

    /// <summary>Queues the layout around a rectangle for the next canvas frame.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var root = LayoutRoot(rect.SceneObject);
        var pending = Pending(root.Engine);
        if (pending.Roots.TryGetValue(root, out _)) return;
        pending.Roots.Add(root, root);
        pending.List.Add(new WeakReference<SceneObject>(root));
    }

    // Each engine queues its own rectangles: engines side by side never rebuild each other's.
    private static PendingLayouts Pending(GameEngine engine) => engine.GetState(s_PendingKey, static () => new PendingLayouts());

    private sealed class PendingLayouts
    {
        public readonly ConditionalWeakTable<SceneObject, object> Roots = new();
        public readonly List<WeakReference<SceneObject>> List = new();
    }

    /// <summary>Rebuilds the layout around a rectangle now (so sizes can be read in the same frame).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Rebuild(LayoutRoot(rect.SceneObject));
    }

    /// <summary>Rebuilds every queued layout below a canvas's object.</summary>
    internal static void RebuildPending(SceneObject canvasRoot)
    {
        var pending = Pending(canvasRoot.Engine);
        if (pending.List.Count == 0) return;
        foreach (var weak in pending.List.ToArray())
        {
            if (!weak.TryGetTarget(out var obj) || obj.IsDestroyed)
            {
                pending.List.Remove(weak);
                continue;
            }
            if (!IsBelow(obj, canvasRoot)) continue;
            pending.List.Remove(weak);
            pending.Roots.Remove(obj);
            Rebuild(obj);
        }
    }

    private static bool IsBelow(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o == root) return true;
        return false;
    }

    // The highest ancestor in an unbroken chain of layout controllers: its size drives the children's.
    private static SceneObject LayoutRoot(SceneObject obj)
    {
        var root = obj;
        for (var o = obj.Parent; o is not null && o.GetComponent<ILayoutController>() is not null; o = o.Parent) root = o;
        return root;
    }

    private static void Rebuild(SceneObject root)
    {
        if (!root.ActiveInHierarchy) return;
        Calculate(root);
        Apply(root);
    }

    private static void Calculate(SceneObject obj)
    {
        foreach (var child in obj.Children)
            if (child.ActiveInHierarchy) Calculate(child);
        foreach (var c in obj.GetComponents<ILayoutController>())
            if (c is Component { IsActiveAndEnabled: true }) c.CalculateLayout();
    }

    // A size fitter sizes its own rectangle before a group on the same object places the children in it.
    private static void Apply(SceneObject obj)
    {
        foreach (var c in obj.GetComponents<ILayoutController>().OrderBy(c => c is ContentSizeFitter ? 0 : 1))
            if (c is Component { IsActiveAndEnabled: true }) c.SetLayout();
        foreach (var child in obj.Children)
            if (child.ActiveInHierarchy) Apply(child);
    }
}
