/*
 * Quads gather in one CPU-side array and reach the GPU together. The constructor allocates a
 * vertex buffer of fixed size and fills an index buffer that never changes afterwards. Add appends
 * four corners per quad, and Flush uploads the filled part, draws it with one indexed call and
 * empties the batch. The caller must flush before changing program, texture or other draw state,
 * because pending quads are drawn with whatever is bound at that moment.
 */
using Silk.NET.OpenGL;

namespace Halcyra.Engine.Sdl;

/// <summary>Collects quads (position, texture coordinate, straight colour and a second texture-coordinate channel per
/// corner) and draws them with
/// one call per run of quads that share their texture and material.</summary>
internal sealed unsafe class GlSpriteBatch : IDisposable
{
    /// <summary>
    /// Four corners each give 16384 vertices, so the highest index is 16383 and fits the ushort
    /// index buffer.
    /// </summary>
    public const int MAX_QUADS = 4096;
    /// <summary>
    /// Position 2, texture coordinate 2, colour 4 and second channel 4; the attribute offsets below
    /// and the writes in Vertex must both match this layout.
    /// </summary>
    private const int FLOATS_PER_VERTEX = 12;
    private const int FLOATS_PER_QUAD = FLOATS_PER_VERTEX * 4;

    private readonly GL m_Gl;
    private readonly uint m_Vao;
    private readonly uint m_Vbo;
    private readonly uint m_Ibo;
    private readonly float[] m_Vertices = new float[MAX_QUADS * FLOATS_PER_QUAD];
    private int m_Quads;

    public GlSpriteBatch(GL gl)
    {
        m_Gl = gl;
        m_Vao = gl.GenVertexArray();
        gl.BindVertexArray(m_Vao);
        m_Vbo = gl.GenBuffer();
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, m_Vbo);
        gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(m_Vertices.Length * sizeof(float)), null, BufferUsageARB.StreamDraw);
        var indices = new ushort[MAX_QUADS * 6];
        // Two triangles share each quad's diagonal: the second quad (q = 6, v = 4) gets 4, 5, 6
        // and 6, 7, 4.
        for (int q = 0, v = 0; q < indices.Length; q += 6, v += 4)
        {
            indices[q] = (ushort)v;
            indices[q + 1] = (ushort)(v + 1);
            indices[q + 2] = (ushort)(v + 2);
            indices[q + 3] = (ushort)(v + 2);
            indices[q + 4] = (ushort)(v + 3);
            indices[q + 5] = (ushort)v;
        }
        m_Ibo = gl.GenBuffer();
        // The vertex array records this binding while it is bound, which is why Flush binds no
        // index buffer itself.
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, m_Ibo);
        fixed (ushort* p = indices)
            gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(indices.Length * sizeof(ushort)), p, BufferUsageARB.StaticDraw);
        const uint stride = FLOATS_PER_VERTEX * sizeof(float);
        gl.EnableVertexAttribArray(0);
        gl.VertexAttribPointer(0, 2, VertexAttribPointerType.Float, false, stride, (void*)0);
        gl.EnableVertexAttribArray(1);
        gl.VertexAttribPointer(1, 2, VertexAttribPointerType.Float, false, stride, (void*)(2 * sizeof(float)));
        gl.EnableVertexAttribArray(2);
        gl.VertexAttribPointer(2, 4, VertexAttribPointerType.Float, false, stride, (void*)(4 * sizeof(float)));
        gl.EnableVertexAttribArray(3);
        gl.VertexAttribPointer(3, 4, VertexAttribPointerType.Float, false, stride, (void*)(8 * sizeof(float)));
        gl.BindVertexArray(0);
    }

    public bool IsFull => m_Quads >= MAX_QUADS;
    public bool IsEmpty => m_Quads == 0;

    /// <summary>Draw calls issued since the counter was last reset.</summary>
    public int DrawCalls { get; set; }

    /// <summary>
    /// Check IsFull and flush first: with 4096 quads pending, the offset lies past the array's end
    /// and the write throws.
    /// </summary>
    public void Add(Rect dest, Rect source, Color color, System.Numerics.Vector4 uv1 = default)
    {
        var o = m_Quads * FLOATS_PER_QUAD;
        Vertex(o, dest.X, dest.Y, source.X, source.Y, color, uv1);
        Vertex(o + FLOATS_PER_VERTEX, dest.XMax, dest.Y, source.XMax, source.Y, color, uv1);
        Vertex(o + FLOATS_PER_VERTEX * 2, dest.XMax, dest.YMax, source.XMax, source.YMax, color, uv1);
        Vertex(o + FLOATS_PER_VERTEX * 3, dest.X, dest.YMax, source.X, source.YMax, color, uv1);
        m_Quads++;
    }

    private void Vertex(int o, float x, float y, float u, float v, Color c, System.Numerics.Vector4 uv1)
    {
        var a = m_Vertices;
        a[o] = x; a[o + 1] = y; a[o + 2] = u; a[o + 3] = v;
        a[o + 4] = c.R; a[o + 5] = c.G; a[o + 6] = c.B; a[o + 7] = c.A;
        a[o + 8] = uv1.X; a[o + 9] = uv1.Y; a[o + 10] = uv1.Z; a[o + 11] = uv1.W;
    }

    /// <summary>Draws the collected quads with whatever program and textures are bound.</summary>
    public void Flush()
    {
        if (m_Quads == 0) return;
        m_Gl.BindVertexArray(m_Vao);
        m_Gl.BindBuffer(BufferTargetARB.ArrayBuffer, m_Vbo);
        // Only the filled front of the array is sent; one quad is 48 floats, or 192 bytes.
        fixed (float* p = m_Vertices)
            m_Gl.BufferSubData(BufferTargetARB.ArrayBuffer, 0, (nuint)(m_Quads * FLOATS_PER_QUAD * sizeof(float)), p);
        m_Gl.DrawElements(PrimitiveType.Triangles, (uint)(m_Quads * 6), DrawElementsType.UnsignedShort, null);
        m_Quads = 0;
        DrawCalls++;
    }

    /// <summary>
    /// Needs the GL context current on the calling thread; quads still pending are dropped undrawn.
    /// </summary>
    public void Dispose()
    {
        m_Gl.DeleteBuffer(m_Vbo);
        m_Gl.DeleteBuffer(m_Ibo);
        m_Gl.DeleteVertexArray(m_Vao);
    }
}
