/*
 * CalculateSizes stores each axis's minimum, preferred and flexible totals, and SetLayout reads
 * them back to place the children, so it relies on totals that match the current children. Both
 * passes take child sizes from ChildSizes. Along the stacking axis sizes add up; across it the
 * largest child counts. The sealed classes only choose the direction.
 */
namespace Halcyra.Engine.UI;

/// <summary>Lays children out in a row or a column: minimum sizes first, growing towards preferred sizes, and
/// any space left over shared by flexible sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    /// <summary>Places the children in the opposite order along the row or column (a mirrored row).</summary>
    public bool ReverseArrangement { get; set; }

    protected abstract bool IsVertical { get; }

    protected override void CalculateSizes()
    {
        CalcAlongAxis(0);
        CalcAlongAxis(1);
    }

    public override void SetLayout()
    {
        SetChildrenAlongAxis(0);
        SetChildrenAlongAxis(1);
    }

    /// <summary>
    /// A child whose size is not controlled reports its current size as both minimum and preferred,
    /// so its slot never shrinks below it. Force expand still gives it a flexible share: the slot
    /// grows, the child does not.
    /// </summary>
    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis)
    {
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float min, pref, flex;
        if (!control)
        {
            min = pref = axis == 0 ? child.Size.X : child.Size.Y;
            flex = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flex = Math.Max(flex, 1);
        return (min, pref, flex);
    }

    /// <summary>
    /// True for the axis across the stacking direction: the width of a column, the height of a row.
    /// </summary>
    private bool AlongOtherAxis(int axis) => IsVertical ^ (axis == 1);

    private void CalcAlongAxis(int axis)
    {
        var padding = PaddingTotal(axis);
        float totalMin = padding, totalPref = padding, totalFlex = 0;
        var other = AlongOtherAxis(axis);
        foreach (var child in Children)
        {
            var (min, pref, flex) = ChildSizes(child, axis);
            if (other)
            {
                totalMin = Math.Max(min + padding, totalMin);
                totalPref = Math.Max(pref + padding, totalPref);
                totalFlex = Math.Max(flex, totalFlex);
            }
            else
            {
                totalMin += min + Spacing;
                totalPref += pref + Spacing;
                totalFlex += flex;
            }
        }
        // The loop added a gap after each child, but n children have n - 1 gaps. Without children
        // there is none to take back.
        if (!other && Children.Count > 0)
        {
            totalMin -= Spacing;
            totalPref -= Spacing;
        }
        // Keeps preferred from falling below minimum when a child reports a smaller preferred
        // size.
        SetTotals(axis, totalMin, Math.Max(totalMin, totalPref), totalFlex);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var size = Size(axis);
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var alignment = Alignment(axis);
        if (AlongOtherAxis(axis))
        {
            var inner = size - PaddingTotal(axis);
            foreach (var child in Children)
            {
                var (min, pref, flex) = ChildSizes(child, axis);
                // With size 200, inner 180, minimum 50 and preferred 100, a child gets 100, or 180
                // if flexible. The inner Max calls keep the upper bound from dropping below the
                // minimum, which would make Clamp throw.
                var required = Math.Clamp(inner, min, flex > 0 ? Math.Max(min, size) : Math.Max(min, pref));
                var start = StartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    var actual = axis == 0 ? child.Size.X : child.Size.Y;
                    // The child keeps its size; alignment shares out the slot's spare room.
                    SetChildAlongAxis(child, axis, start + (required - actual) * alignment);
                }
            }
            return;
        }
        var pos = PaddingStart(axis);
        var flexMultiplier = 0f;
        var surplus = size - TotalPreferred(axis);
        if (surplus > 0)
        {
            // With nothing flexible the surplus stays empty and the whole block is aligned in it.
            // Padding is taken off because the totals include it, while the offset is asked for
            // the content alone.
            if (TotalFlexible(axis) == 0) pos = StartOffset(axis, TotalPreferred(axis) - PaddingTotal(axis));
            else flexMultiplier = surplus / TotalFlexible(axis);
        }
        var lerp = 0f;
        // Totals of 100 and 300 in a size of 200 give 0.5, so a child with minimum 40 and
        // preferred 120 gets 80. Below the minimum total it stays 0, and children keep their
        // minimums and overflow. Equal totals are skipped to avoid dividing by zero.
        if (TotalMin(axis) != TotalPreferred(axis))
            lerp = Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0, 1);
        // Only the visiting order flips; positions still advance from the same starting edge.
        foreach (var child in ReverseArrangement ? Enumerable.Reverse(Children) : Children)
        {
            var (min, pref, flex) = ChildSizes(child, axis);
            var childSize = min + (pref - min) * lerp + flex * flexMultiplier;
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                var actual = axis == 0 ? child.Size.X : child.Size.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - actual) * alignment);
            }
            // Advances by the slot, not the child's actual size, so an uncontrolled child doesn't
            // shift those after it.
            pos += childSize + Spacing;
        }
    }
}

/// <summary>Lays children out left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Lays children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}
