using Silk.NET.OpenGL;

namespace Halcyra.Engine.Sdl;

/// <summary>Draws each combination of program, blending, texture kind and target the renderer uses once, as a quad
/// of no area: a software driver builds the machine code for a combination the first time it is drawn (tens of
/// milliseconds each), and a frame that meets several new ones at a scene change stalls. A quad of no area makes
/// the driver build that code without writing a pixel, so the window's picture is untouched.</summary>
internal sealed unsafe class GlWarmUp(GL gl, GlShaders shaders, GlSpriteBatch batch) : IDisposable
{
    private enum Kind { Rgba, RgbaPot, Packed, Planes }

    private readonly record struct Step(GlProgram? Program, Kind Kind, bool Linear, bool Blend, bool Window, bool Copy);

    private readonly List<Step> m_Steps = new();
    private readonly HashSet<string> m_Programs = new(StringComparer.Ordinal);
    private readonly uint[] m_Textures = new uint[6];
    private uint m_Framebuffer;
    private uint m_ReadFramebuffer;
    private int m_Next;
    private bool m_Built;

    /// <summary>Combinations not drawn yet (before the first step: all of them, counted then).</summary>
    public int Remaining => m_Built ? m_Steps.Count - m_Next : int.MaxValue;

    /// <summary>Names of the programs drawn so far.</summary>
    public IReadOnlyCollection<string> Programs => m_Programs;

    /// <summary>Draws the next combination; false once all are done. Leaves the draw framebuffer on the window,
    /// texture unit 0 active and blending on.</summary>
    public bool Next()
    {
        if (!m_Built) Build();
        if (m_Next >= m_Steps.Count) return false;
        Draw(m_Steps[m_Next++]);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        gl.ActiveTexture(TextureUnit.Texture0);
        gl.Enable(EnableCap.Blend);
        gl.BlendFunc(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        return true;
    }

    private void Build()
    {
        m_Built = true;
        // Pictures at their own size go through a copy: the driver's copy has code of its own per format pair.
        m_Steps.Add(new Step(null, Kind.Packed, false, false, false, true));
        // The kinds the interface draws most come first: text and plates over the window.
        foreach (var window in new[] { true, false })
        foreach (var blend in new[] { true, false })
        {
            foreach (var kind in new[] { Kind.Rgba, Kind.RgbaPot })
            foreach (var linear in new[] { true, false })
                m_Steps.Add(new Step(shaders.Sprite, kind, linear, blend, window, false));
            m_Steps.Add(new Step(shaders.Sprite, Kind.Packed, true, blend, window, false));
            m_Steps.Add(new Step(shaders.Yuv, Kind.Planes, true, blend, window, false));
            foreach (var program in shaders.Materials)
                m_Steps.Add(new Step(program, Kind.Rgba, true, blend, window, false));
        }
        m_Steps.Sort((a, b) => Order(a).CompareTo(Order(b)));
        MakeResources();
    }

    // Stable: the window and blending first, as a scene's first frame draws them.
    private static int Order(Step s) => s.Copy ? 4 : (s.Window ? 0 : 2) + (s.Blend ? 0 : 1);

    private void MakeResources()
    {
        gl.GenTextures(6, m_Textures);
        var pixels = new byte[3 * 3 * 4];
        Array.Fill(pixels, (byte)255);
        fixed (byte* p = pixels)
        {
            // Non-power-of-two and power-of-two sizes take different sampling code.
            Image(0, InternalFormat.Rgba8, 3, PixelFormat.Rgba, p);
            Image(1, InternalFormat.Rgba8, 2, PixelFormat.Rgba, p);
            // Ready film pictures: unsized, in the window's byte order.
            Image(2, InternalFormat.Rgba, 3, PixelFormat.Bgra, p);
            for (var i = 3; i < 6; i++) Image(i, InternalFormat.R8, 3, PixelFormat.Red, p);
        }
        // A target of the kind render textures are.
        m_Framebuffer = gl.GenFramebuffer();
        var target = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, target);
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, 4, 4, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        Filter(true);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, m_Framebuffer);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, target, 0);
        m_TargetTexture = target;
        m_ReadFramebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    private uint m_TargetTexture;

    private void Image(int index, InternalFormat format, int size, PixelFormat layout, byte* p)
    {
        gl.BindTexture(TextureTarget.Texture2D, m_Textures[index]);
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        gl.TexImage2D(TextureTarget.Texture2D, 0, format, (uint)size, (uint)size, 0, layout, PixelType.UnsignedByte, p);
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 4);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
        Filter(true);
    }

    private void Filter(bool linear)
    {
        var filter = (int)(linear ? GLEnum.Linear : GLEnum.Nearest);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, filter);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, filter);
    }

    private void Draw(Step s)
    {
        gl.Disable(EnableCap.ScissorTest);
        if (s.Copy)
        {
            // One pixel of the target, which nothing shows.
            gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, m_ReadFramebuffer);
            gl.FramebufferTexture2D(FramebufferTarget.ReadFramebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, m_Textures[2], 0);
            gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, m_Framebuffer);
            gl.BlitFramebuffer(0, 0, 1, 1, 0, 0, 1, 1, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
            return;
        }
        var program = s.Program!;
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, s.Window ? 0 : m_Framebuffer);
        if (s.Blend) gl.Enable(EnableCap.Blend);
        else gl.Disable(EnableCap.Blend);
        gl.UseProgram(program.Handle);
        program.Set("u_ViewSize", 4, 4);
        program.Set("u_Resolution", 4, 4);
        program.Set("u_FlipY", s.Window ? 1 : 0);
        program.Set("u_Premultiplied", 1);
        if (s.Kind == Kind.Planes)
        {
            for (var unit = 0; unit < 3; unit++)
            {
                gl.ActiveTexture(TextureUnit.Texture0 + unit);
                gl.BindTexture(TextureTarget.Texture2D, m_Textures[3 + unit]);
            }
            program.SetSampler("u_TextureY", 0);
            program.SetSampler("u_TextureU", 1);
            program.SetSampler("u_TextureV", 2);
        }
        else
        {
            gl.ActiveTexture(TextureUnit.Texture0);
            gl.BindTexture(TextureTarget.Texture2D, m_Textures[s.Kind switch { Kind.RgbaPot => 1, Kind.Packed => 2, _ => 0 }]);
            Filter(s.Linear);
            program.SetSampler("u_Texture", 0);
        }
        // All four corners on one point: the triangles cover no pixel.
        batch.Add(new Rect(1, 1, 0, 0), Rect.Unit, Color.White);
        batch.Flush();
        if (!s.Linear) Filter(true);
        m_Programs.Add(program.Name);
    }

    public void Dispose()
    {
        if (!m_Built) return;
        gl.DeleteTextures(6, m_Textures);
        gl.DeleteTexture(m_TargetTexture);
        gl.DeleteFramebuffer(m_Framebuffer);
        gl.DeleteFramebuffer(m_ReadFramebuffer);
    }
}
