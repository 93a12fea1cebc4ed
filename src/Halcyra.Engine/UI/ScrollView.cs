using System.Numerics;

namespace Halcyra.Engine.UI;

/// <summary>Shows a part of a larger content rectangle through a viewport, scrolled by the wheel, by dragging or
/// by code through normalised positions (vertical 1 is the top, horizontal 0 the left). Put a
/// <see cref="RectMask"/> on the viewport to clip the content.</summary>
public class ScrollView : Component, IScrollHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler
{
    private RectTransform? m_Viewport;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window (the scroll view's own rectangle when not set).</summary>
    public RectTransform Viewport
    {
        get => m_Viewport ?? RectTransform.Of(SceneObject);
        set => m_Viewport = value;
    }

    /// <summary>The viewport that was explicitly set, or null.</summary>
    public RectTransform? ViewportOrNull => m_Viewport;

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units per unit of scroll delta.</summary>
    public float ScrollSensitivity { get; set; } = 10;

    public UIEvent<Vector2> OnValueChanged { get; set; } = new();

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>0 shows the content's left edge, 1 its right edge.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (Content is null) return 0;
            var (c, v) = Bounds();
            var hidden = c.Width - v.Width;
            return hidden <= 0 ? 0 : Math.Clamp((v.X - c.X) / hidden, 0, 1);
        }
        set
        {
            if (Content is null) return;
            var (c, v) = Bounds();
            var hidden = Math.Max(0, c.Width - v.Width);
            MoveContent(new Vector2(v.X - Math.Clamp(value, 0, 1) * hidden - c.X, 0));
        }
    }

    /// <summary>1 shows the content's top edge, 0 its bottom edge.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (Content is null) return 1;
            var (c, v) = Bounds();
            var hidden = c.Height - v.Height;
            return hidden <= 0 ? 1 : Math.Clamp(1 - (v.Y - c.Y) / hidden, 0, 1);
        }
        set
        {
            if (Content is null) return;
            var (c, v) = Bounds();
            var hidden = Math.Max(0, c.Height - v.Height);
            MoveContent(new Vector2(0, v.Y - (1 - Math.Clamp(value, 0, 1)) * hidden - c.Y));
        }
    }

    /// <summary>The content's and the viewport's rectangles in canvas units.</summary>
    public (Rect Content, Rect Viewport) Bounds() => (Content?.WorldRect ?? default, Viewport.WorldRect);

    /// <summary>Moves the content by a distance in canvas units, kept inside the scrollable range.</summary>
    public void MoveContent(Vector2 delta)
    {
        if (Content is null) return;
        var before = NormalizedPosition;
        var scale = Content.ParentRect?.WorldScale ?? Vector2.One;
        var local = new Vector2(scale.X == 0 ? 0 : delta.X / scale.X, scale.Y == 0 ? 0 : delta.Y / scale.Y);
        if (!Horizontal) local.X = 0;
        if (!Vertical) local.Y = 0;
        Content.AnchoredPosition += local;
        Clamp();
        if (NormalizedPosition != before) OnValueChanged.Invoke(NormalizedPosition);
    }

    private void Clamp()
    {
        if (Content is null) return;
        var (c, v) = Bounds();
        var fix = Vector2.Zero;
        var hiddenX = Math.Max(0, c.Width - v.Width);
        var hiddenY = Math.Max(0, c.Height - v.Height);
        if (c.X > v.X) fix.X = v.X - c.X;
        else if (c.X < v.X - hiddenX) fix.X = v.X - hiddenX - c.X;
        if (c.Y > v.Y) fix.Y = v.Y - c.Y;
        else if (c.Y < v.Y - hiddenY) fix.Y = v.Y - hiddenY - c.Y;
        if (fix == Vector2.Zero) return;
        var scale = Content.ParentRect?.WorldScale ?? Vector2.One;
        Content.AnchoredPosition += new Vector2(scale.X == 0 ? 0 : fix.X / scale.X, scale.Y == 0 ? 0 : fix.Y / scale.Y);
    }

    /// <summary>Wheel up (positive y) shows what is above.</summary>
    public virtual void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsActiveAndEnabled) return;
        var d = eventData.ScrollDelta;
        // A vertical-only view scrolls with a horizontal wheel too, and the other way round.
        if (Vertical && !Horizontal && Math.Abs(d.X) > Math.Abs(d.Y)) d = new Vector2(0, d.X);
        if (Horizontal && !Vertical && Math.Abs(d.Y) > Math.Abs(d.X)) d = new Vector2(d.Y, 0);
        MoveContent(new Vector2(-d.X, d.Y) * ScrollSensitivity);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) { }
    public virtual void OnBeginDrag(PointerEventData eventData) { }
    public virtual void OnEndDrag(PointerEventData eventData) { }

    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsActiveAndEnabled || eventData.Button != MouseButton.Left) return;
        var scale = Canvas.RootOf(SceneObject)?.ScaleFactor ?? 1;
        MoveContent(eventData.Delta / scale);
    }

    protected override void LateUpdate() => Clamp();
}
