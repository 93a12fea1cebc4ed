using System.Numerics;

namespace Halcyra.Engine.UI;

/// <summary>Base of the layout groups: places its active children (those not ignoring layout) inside its
/// rectangle and reports the size it needs. It rebuilds when enabled, when its children or its size change, or
/// when asked (<see cref="MarkDirty"/>).</summary>
public abstract class LayoutGroup : Component, ILayoutController, ILayoutElement
{
    private Vector2 m_TotalMin, m_TotalPreferred, m_TotalFlexible;
    private int m_ChildSignature;
    private Vector2 m_LastSize;

    public RectOffset Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected List<RectTransform> Children { get; } = new();

    public float MinWidth => m_TotalMin.X;
    public float PreferredWidth => m_TotalPreferred.X;
    public float FlexibleWidth => m_TotalFlexible.X;
    public float MinHeight => m_TotalMin.Y;
    public float PreferredHeight => m_TotalPreferred.Y;
    public float FlexibleHeight => m_TotalFlexible.Y;

    /// <summary>Queues this group's layout for the next canvas frame.</summary>
    public void MarkDirty() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);

    protected override void OnEnable() => MarkDirty();

    protected override void OnDisable()
    {
        // The rebuilder skips a disabled group, so the parent is marked instead and can lay itself
        // out again without this group's sizes.
        if (SceneObject.Parent is not null) LayoutRebuilder.MarkLayoutForRebuild(RectTransform.Of(SceneObject.Parent));
    }

    protected override void LateUpdate()
    {
        var signature = 17;
        // The list itself, not the read-only view: its enumerator is a struct, so a still frame allocates nothing.
        foreach (var child in SceneObject.ChildList)
            signature = signature * 31 + (child.ActiveInHierarchy ? child.GetHashCode() : 0);
        var size = RectTransform.Size;
        if (signature == m_ChildSignature && size == m_LastSize) return;
        m_ChildSignature = signature;
        m_LastSize = size;
        MarkDirty();
    }

    public virtual void CalculateLayout()
    {
        // The list is refilled before CalculateSizes reads it, and it stays filled for the later
        // SetLayout pass.
        Children.Clear();
        foreach (var child in SceneObject.Children)
        {
            if (!child.ActiveInHierarchy) continue;
            var rect = child.GetComponent<RectTransform>();
            if (rect is null || LayoutUtility.IgnoresLayout(rect)) continue;
            Children.Add(rect);
        }
        CalculateSizes();
    }

    public abstract void SetLayout();

    /// <summary>Computes the group's own sizes from <see cref="Children"/>.</summary>
    protected abstract void CalculateSizes();

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        if (axis == 0)
        {
            m_TotalMin.X = min; m_TotalPreferred.X = preferred; m_TotalFlexible.X = flexible;
        }
        else
        {
            m_TotalMin.Y = min; m_TotalPreferred.Y = preferred; m_TotalFlexible.Y = flexible;
        }
    }

    protected float TotalMin(int axis) => axis == 0 ? m_TotalMin.X : m_TotalMin.Y;
    protected float TotalPreferred(int axis) => axis == 0 ? m_TotalPreferred.X : m_TotalPreferred.Y;
    protected float TotalFlexible(int axis) => axis == 0 ? m_TotalFlexible.X : m_TotalFlexible.Y;

    protected float Size(int axis) => axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;

    protected float PaddingStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;
    protected float PaddingTotal(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>0 for left/top alignment, 0.5 centre, 1 right/bottom.</summary>
    protected float Alignment(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>
    /// Shares out the leftover space by alignment: size 200, padding 10 on each side and content of
    /// 100 leave 80, so a centred group starts at 10 + 80 * 0.5 = 50. Oversized content makes the
    /// surplus negative, and centre or end alignment then starts before the padding.
    /// </summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        var surplus = Size(axis) - (requiredWithoutPadding + PaddingTotal(axis));
        return PaddingStart(axis) + surplus * Alignment(axis);
    }

    /// <summary>Places a child from the group's top-left corner along one axis, sizing it when a size is given.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float? size = null)
    {
        ArgumentNullException.ThrowIfNull(child);
        var aMin = child.AnchorMin;
        var aMax = child.AnchorMax;
        var sizeDelta = child.SizeDelta;
        var anchored = child.AnchoredPosition;
        // Without a given size the child keeps its current one, read here before its anchors
        // change.
        var s = size ?? (axis == 0 ? child.Size.X : child.Size.Y);
        var scale = axis == 0 ? child.LocalScale.X : child.LocalScale.Y;
        var pivot = axis == 0 ? child.Pivot.X : child.Pivot.Y;
        // With both anchors at 0 on this axis, the size delta is the whole size. The pivot's share
        // is added because the anchored position locates the pivot, not the edge: position 10,
        // size 100, pivot 0.5 and scale 1 give 60. The other axis is written back unchanged.
        if (axis == 0)
        {
            aMin.X = aMax.X = 0;
            sizeDelta.X = s;
            anchored.X = position + s * pivot * scale;
        }
        else
        {
            aMin.Y = aMax.Y = 0;
            sizeDelta.Y = s;
            anchored.Y = position + s * pivot * scale;
        }
        child.AnchorMin = aMin;
        child.AnchorMax = aMax;
        child.SizeDelta = sizeDelta;
        child.AnchoredPosition = anchored;
    }
}
