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
    private static readonly ConditionalWeakTable<SceneObject, object> s_Pending = new();
    private static readonly List<WeakReference<SceneObject>> s_PendingList = new();

    /// <summary>Queues the layout around a rectangle for the next canvas frame.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var root = LayoutRoot(rect.SceneObject);
        if (s_Pending.TryGetValue(root, out _)) return;
        s_Pending.Add(root, root);
        s_PendingList.Add(new WeakReference<SceneObject>(root));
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
        if (s_PendingList.Count == 0) return;
        foreach (var weak in s_PendingList.ToArray())
        {
            if (!weak.TryGetTarget(out var obj) || obj.IsDestroyed)
            {
                s_PendingList.Remove(weak);
                continue;
            }
            if (!IsBelow(obj, canvasRoot)) continue;
            s_PendingList.Remove(weak);
            s_Pending.Remove(obj);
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
