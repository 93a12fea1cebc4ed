using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Video;

/// <summary>An interface graphic that shows a film source's texture, letterboxed inside its rectangle, and
/// follows the source to another texture (the other player of a sequence) while it plays.</summary>
public sealed class VideoRendererUI : Graphic
{
    public VideoSourceComponent? m_Source;
    public bool m_AutoShow = true;
    public bool m_PreserveAspect = true;
    private Texture? m_MainTexture;
    private Rect m_Rect;
    private bool m_Registered;
    private bool m_MeshDirty = true;
    private Rect m_MeshFor;
    private readonly VideoVertex[] m_Vertices = new VideoVertex[4];

    /// <summary>The triangles of the quad, indices into <see cref="Vertices"/>.</summary>
    public static IReadOnlyList<int> Triangles { get; } = [0, 1, 2, 2, 3, 0];

    /// <summary>The texture drawn (the graphic's main texture).</summary>
    public Texture? MainTexture => m_MainTexture;

    /// <summary>The texture-coordinate rectangle last taken from the source.</summary>
    public Rect UVRect => m_Rect;

    /// <summary>How many times the quad has been built.</summary>
    public int MeshBuilds { get; private set; }

    /// <summary>The quad as last built (canvas units, y down), building it first when marked.</summary>
    public IReadOnlyList<VideoVertex> Vertices
    {
        get
        {
            EnsureMesh();
            return m_Vertices;
        }
    }

    protected override void Awake()
    {
        if (!Application.IsPlaying || m_Source is null) return;
        m_MainTexture = m_Source.Texture;
        m_Source.OnFirstFrame += OnSourceFirstFrame;
        m_Source.OnFinish += OnSourceFinish;
        m_Rect = m_Source.GetUVRect();
        m_Registered = true;
    }

    protected override void OnDestroy()
    {
        if (!m_Registered || m_Source is null) return;
        m_Source.OnFirstFrame -= OnSourceFirstFrame;
        m_Source.OnFinish -= OnSourceFinish;
    }

    private void OnSourceFirstFrame(VideoSourceComponent source)
    {
        m_MainTexture = source.Texture;
        SetAllDirty();
        if (m_AutoShow) Color = new Color(1, 1, 1, 1);
    }

    private void OnSourceFinish(VideoSourceComponent source)
    {
        if (m_AutoShow) Color = new Color(0, 0, 0, 1);
    }

    protected override void Update()
    {
        base.Update();
        var source = m_Source;
        if (source is null || !source.IsPlaying) return;
        var changed = false;
        var texture = source.Texture;
        if (texture is not null && texture != m_MainTexture)
        {
            m_MainTexture = texture;
            changed = true;
        }
        var rect = source.GetUVRect();
        if (rect != m_Rect)
        {
            m_Rect = rect;
            changed = true;
        }
        if (changed) SetAllDirty();
    }

    /// <summary>Marks the material and the quad for rebuilding.</summary>
    public void SetAllDirty() => m_MeshDirty = true;

    private void EnsureMesh()
    {
        var rect = RectTransform.WorldRect;
        if (!m_MeshDirty && rect == m_MeshFor) return;
        m_MeshDirty = false;
        m_MeshFor = rect;
        BuildMesh(rect);
    }

    private void BuildMesh(Rect r)
    {
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        var texture = m_Source?.Texture;
        if (texture is not null && m_PreserveAspect && texture.Height > 0 && h > 0)
        {
            var a = (float)texture.Width / texture.Height;
            var pivot = RectTransform.Pivot;
            if (a > w / h)
            {
                var nh = w / a;
                y += (h - nh) * pivot.Y;
                h = nh;
            }
            else
            {
                var nw = h * a;
                x += (w - nw) * pivot.X;
                w = nw;
            }
        }
        var uv = m_Source?.GetUVRect() ?? default;
        var c = Color;
        m_Vertices[0] = new VideoVertex(x, y, uv.X, uv.Y, c);
        m_Vertices[1] = new VideoVertex(x, y + h, uv.X, uv.Y + uv.Height, c);
        m_Vertices[2] = new VideoVertex(x + w, y + h, uv.X + uv.Width, uv.Y + uv.Height, c);
        m_Vertices[3] = new VideoVertex(x + w, y, uv.X + uv.Width, uv.Y, c);
        MeshBuilds++;
    }

    protected override void Draw(UIDrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var texture = m_MainTexture;
        if (texture is null || texture.IsReleased) return;
        EnsureMesh();
        var a = m_Vertices[0];
        var b = m_Vertices[2];
        var rect = context.ToPixels(new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y));
        var uv = new Rect(a.U, a.V, b.U - a.U, b.V - a.V);
        // Colour is taken at draw time so the auto-show black and white apply at once.
        context.List.DrawQuad(texture, rect, uv, context.Fade(DrawColor));
    }
}

/// <summary>One corner of the video quad: position in canvas units and texture coordinates.</summary>
public readonly record struct VideoVertex(float X, float Y, float U, float V, Color Color);
