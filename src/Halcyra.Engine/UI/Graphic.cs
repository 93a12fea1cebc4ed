namespace Halcyra.Engine.UI;

/// <summary>Base of every visible interface element: a colour, a tint that transitions animate without
/// touching the authored colour, and whether pointer hits stop at it.</summary>
public abstract class Graphic : Component
{
    private RectTransform? m_Rect;
    private Color m_Color = Color.White;
    private Color m_TintFrom = Color.White;
    private Color m_TintTo = Color.White;
    private float m_TintDuration;
    private float m_TintElapsed;
    private bool m_TintUnscaled = true;

    /// <summary>The authored colour (multiplies the picture).</summary>
    public virtual Color Color
    {
        get => m_Color;
        set => m_Color = value;
    }

    /// <summary>An extra multiplier for state transitions (highlight, press, disable).</summary>
    public Color TintColor { get; private set; } = Color.White;

    /// <summary>The material the element is drawn with; null for the default sprite shader.</summary>
    public Material? Material { get; set; }

    /// <summary>Pointer events find this element when true.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => m_Rect ??= RectTransform.Of(SceneObject);

    /// <summary>The canvas this element is drawn by, null outside any canvas.</summary>
    public Canvas? Canvas => Canvas.RootOf(SceneObject);

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (at once when 0).</summary>
    public void CrossFadeTint(Color target, float duration, bool ignoreTimeScale = true)
    {
        if (duration <= 0)
        {
            TintColor = m_TintTo = target;
            m_TintDuration = 0;
            return;
        }
        m_TintFrom = TintColor;
        m_TintTo = target;
        m_TintDuration = duration;
        m_TintElapsed = 0;
        m_TintUnscaled = ignoreTimeScale;
    }

    /// <summary>Fades only the tint's opacity.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale = true)
        => CrossFadeTint(m_TintTo with { A = alpha }, duration, ignoreTimeScale);

    /// <summary>The colour the element is drawn with before group opacity.</summary>
    protected Color DrawColor => Color * TintColor;

    protected override void Update()
    {
        if (m_TintDuration <= 0) return;
        m_TintElapsed += m_TintUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var t = Math.Min(1, m_TintElapsed / m_TintDuration);
        TintColor = Color.Lerp(m_TintFrom, m_TintTo, t);
        if (t >= 1) m_TintDuration = 0;
    }

    /// <summary>Whether a point in canvas units hits this element (its rectangle by default).</summary>
    public virtual bool HitTest(System.Numerics.Vector2 canvasPoint) => RectTransform.WorldRect.Contains(canvasPoint.X, canvasPoint.Y);

    // Lists reused by every element of an engine: its elements draw one at a time on its main thread.
    private static readonly object s_ScratchKey = new();

    private sealed class Scratch
    {
        public readonly List<IMeshModifier> Modifiers = new();
        public readonly List<UIVertex> Mesh = new(4);
    }

    /// <summary>The second texture-coordinate channel the mesh modifiers on this object leave on the element's mesh
    /// (the rectangle <paramref name="pixels"/> with texture coordinates <paramref name="uv"/>); zero without any.</summary>
    protected System.Numerics.Vector4 ModifiedUV1(Rect pixels, Rect uv, Color color)
    {
        var scratch = SceneObject.Engine.GetState(s_ScratchKey, static () => new Scratch());
        var modifiers = scratch.Modifiers;
        var mesh = scratch.Mesh;
        modifiers.Clear();
        SceneObject.GetComponents(modifiers);
        if (modifiers.Count == 0) return default;
        mesh.Clear();
        mesh.Add(new UIVertex(new(pixels.X, pixels.Y, 0), color, new(uv.X, uv.Y, 0, 0), default));
        mesh.Add(new UIVertex(new(pixels.XMax, pixels.Y, 0), color, new(uv.XMax, uv.Y, 0, 0), default));
        mesh.Add(new UIVertex(new(pixels.XMax, pixels.YMax, 0), color, new(uv.XMax, uv.YMax, 0, 0), default));
        mesh.Add(new UIVertex(new(pixels.X, pixels.YMax, 0), color, new(uv.X, uv.YMax, 0, 0), default));
        foreach (var modifier in modifiers)
            if (modifier is not Component { Enabled: false }) modifier.ModifyMesh(mesh);
        modifiers.Clear();
        // Our quads carry one value for their four corners.
        return mesh[0].UV1;
    }

    /// <summary>Adds this element's quads to the frame.</summary>
    protected internal abstract void Draw(UIDrawContext context);
}
