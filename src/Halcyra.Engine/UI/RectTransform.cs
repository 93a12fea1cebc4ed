using System.Numerics;

namespace Halcyra.Engine.UI;

/// <summary>An interface rectangle placed inside its parent's rectangle by anchors, a pivot and a size.
/// Coordinates are canvas units with y pointing down: anchor (0, 0) is the parent's top-left corner.</summary>
public sealed class RectTransform : Component
{
    private static int s_Version;

    private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    private Vector2 m_Pivot = new(0.5f, 0.5f);
    private Vector2 m_AnchoredPosition;
    private Vector2 m_SizeDelta = new(100, 100);
    private Vector2 m_LocalScale = Vector2.One;

    private int m_CacheVersion = -1;
    private long m_CacheFrame = -1;
    private Rect m_CachedWorld;
    private Vector2 m_CachedScale;

    /// <summary>Changes whenever any rectangle moves; cached world rectangles compare against it.</summary>
    internal static int Version => s_Version;

    public Vector2 AnchorMin { get => m_AnchorMin; set => Set(ref m_AnchorMin, value); }
    public Vector2 AnchorMax { get => m_AnchorMax; set => Set(ref m_AnchorMax, value); }

    /// <summary>The point (0-1 of this rectangle) that the anchored position places and scaling keeps fixed.</summary>
    public Vector2 Pivot { get => m_Pivot; set => Set(ref m_Pivot, value); }

    /// <summary>Offset of the pivot from the point between the anchors that the pivot names.</summary>
    public Vector2 AnchoredPosition { get => m_AnchoredPosition; set => Set(ref m_AnchoredPosition, value); }

    /// <summary>Size added to the distance between the anchors (the full size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => m_SizeDelta; set => Set(ref m_SizeDelta, value); }

    /// <summary>Scale about the pivot, inherited by the children.</summary>
    public Vector2 LocalScale { get => m_LocalScale; set => Set(ref m_LocalScale, value); }

    /// <summary>The parent's rectangle, null at the top of an interface tree.</summary>
    public RectTransform? ParentRect => SceneObject.Parent?.GetComponent<RectTransform>();

    /// <summary>The size in this rectangle's own (unscaled) units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentSize();
            return (m_AnchorMax - m_AnchorMin) * parent + m_SizeDelta;
        }
    }

    /// <summary>Distance of the top-left corner from the top-left anchor point.</summary>
    public Vector2 OffsetMin
    {
        get => m_AnchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta = m_SizeDelta - delta;
            AnchoredPosition = m_AnchoredPosition + delta * (Vector2.One - m_Pivot);
        }
    }

    /// <summary>Distance of the bottom-right corner from the bottom-right anchor point.</summary>
    public Vector2 OffsetMax
    {
        get => m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta = m_SizeDelta + delta;
            AnchoredPosition = m_AnchoredPosition + delta * m_Pivot;
        }
    }

    /// <summary>The rectangle relative to the parent's top-left corner, in the parent's units, before scaling.</summary>
    public Rect LocalRect
    {
        get
        {
            var parent = ParentSize();
            var size = (m_AnchorMax - m_AnchorMin) * parent + m_SizeDelta;
            var anchorMin = m_AnchorMin * parent;
            var anchorMax = m_AnchorMax * parent;
            var pivotPoint = anchorMin + (anchorMax - anchorMin) * m_Pivot + m_AnchoredPosition;
            var min = pivotPoint - size * m_Pivot;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in canvas units, scaling of this and every parent applied.</summary>
    public Rect WorldRect
    {
        get
        {
            Refresh();
            return m_CachedWorld;
        }
    }

    /// <summary>The product of the local scales from the top of the tree down to this rectangle.</summary>
    public Vector2 WorldScale
    {
        get
        {
            Refresh();
            return m_CachedScale;
        }
    }

    /// <summary>Stretches over the whole parent with the given insets (left, top, right, bottom).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        m_AnchorMin = Vector2.Zero;
        m_AnchorMax = Vector2.One;
        m_Pivot = new Vector2(0.5f, 0.5f);
        m_SizeDelta = new Vector2(-left - right, -top - bottom);
        m_AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        MarkDirty();
        return this;
    }

    /// <summary>Places a fixed-size rectangle at one anchor point of the parent (its pivot there too).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        m_AnchorMin = m_AnchorMax = m_Pivot = anchor;
        m_AnchoredPosition = position;
        m_SizeDelta = size;
        MarkDirty();
        return this;
    }

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical) regardless of the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var d = m_SizeDelta;
        if (axis == 0) d.X = size - (m_AnchorMax.X - m_AnchorMin.X) * parent.X;
        else d.Y = size - (m_AnchorMax.Y - m_AnchorMin.Y) * parent.Y;
        SizeDelta = d;
    }

    /// <summary>Converts a point in canvas units to this rectangle's own units (origin at its top-left corner).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        var world = WorldRect;
        var s = WorldScale;
        return new Vector2(s.X == 0 ? 0 : (canvasPoint.X - world.X) / s.X, s.Y == 0 ? 0 : (canvasPoint.Y - world.Y) / s.Y);
    }

    /// <summary>Forces cached rectangles to be computed again (after reparenting, for example).</summary>
    public static void MarkDirty() => Interlocked.Increment(ref s_Version);

    /// <summary>The rectangle of an object, added when it has none yet.</summary>
    public static RectTransform Of(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
    }

    /// <summary>Creates a child object with a rectangle.</summary>
    public static RectTransform Create(string name, SceneObject? parent)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<RectTransform>();
    }

    internal void SetCanvasRoot(Vector2 size)
    {
        if (m_AnchorMin == Vector2.Zero && m_AnchorMax == Vector2.Zero && m_Pivot == Vector2.Zero
            && m_AnchoredPosition == Vector2.Zero && m_SizeDelta == size && m_LocalScale == Vector2.One) return;
        m_AnchorMin = m_AnchorMax = m_Pivot = m_AnchoredPosition = Vector2.Zero;
        m_SizeDelta = size;
        m_LocalScale = Vector2.One;
        MarkDirty();
    }

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    private void Refresh()
    {
        var frame = GameEngine.CurrentOrNull?.Time.FrameCount ?? 0;
        if (m_CacheVersion == s_Version && m_CacheFrame == frame) return;
        var parent = ParentRect;
        var local = LocalRect;
        var origin = parent is null ? Vector2.Zero : new Vector2(parent.WorldRect.X, parent.WorldRect.Y);
        var parentScale = parent?.WorldScale ?? Vector2.One;
        var size = new Vector2(local.Width, local.Height);
        var pivotWorld = origin + (new Vector2(local.X, local.Y) + size * m_Pivot) * parentScale;
        var s = parentScale * m_LocalScale;
        var min = pivotWorld - size * m_Pivot * s;
        m_CachedScale = s;
        m_CachedWorld = new Rect(min.X, min.Y, size.X * s.X, size.Y * s.Y);
        m_CacheVersion = s_Version;
        m_CacheFrame = frame;
    }

    private static void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        MarkDirty();
    }
}
