using System.Collections.Concurrent;
using Silk.NET.OpenGL;

namespace Halcyra.Engine.Sdl;

/// <summary>The GL side of one engine texture: one texture (three for film planes) and, for render targets,
/// a framebuffer. Kept in <see cref="Texture.BackendData"/>.</summary>
internal sealed class GlTextureData(GlTextures owner)
{
    public GlTextures Owner { get; } = owner;

    /// <summary>The engine texture this belongs to; once it is collected the GL objects are orphans.</summary>
    public WeakReference<Texture>? Source;
    public uint Texture;
    public uint PlaneU;
    public uint PlaneV;
    public uint Framebuffer;

    // Film planes alternate between two sets: a new picture goes into the set the frames still being drawn
    // do not read, so the upload never waits for the driver to finish with the previous picture.
    public uint SpareY;
    public uint SpareU;
    public uint SpareV;
    public int SpareWidth;
    public int SpareHeight;
    // Which kind of picture each set's storage was made for: a ready picture and planes of the same size need
    // storage of different formats.
    public bool Packed;
    public bool SparePacked;
    public int Version = int.MinValue;

    /// <summary>Times a render target was drawn into outside a frame's draw list (its content changed unseen).</summary>
    public int OutsideDraws;

    /// <summary>A render target whose last pass only copied this film picture over it: the copy is left undone
    /// (quads that show the target draw the picture's planes instead) until something needs the target's pixels.</summary>
    public YuvTexture? Alias;

    /// <summary>A render target without storage whose last pass only cleared it to this opaque colour: quads that
    /// show it draw the colour flat, and its storage starts with it when made.</summary>
    public Color? Solid;
    public int Width;
    public int Height;
    public bool? Linear;
}

/// <summary>Uploads engine textures when their version changes, keeps render-target framebuffers (created
/// once, resized in place) and frees GL objects of released textures on the GL thread.</summary>
internal sealed unsafe class GlTextures : IDisposable
{
    private readonly GL m_Gl;
    private readonly HashSet<GlTextureData> m_All = new();
    private readonly ConcurrentQueue<GlTextureData> m_Released = new();
    private readonly List<GlTextureData> m_Orphans = new();

    public GlTextures(GL gl)
    {
        m_Gl = gl;
        Texture.Released += OnReleased;
    }

    public int Count => m_All.Count;

    /// <summary>Film planes alternate between two texture sets (see <see cref="GlTextureData.SpareY"/>). A renderer
    /// that draws on the CPU has finished a frame when it is shown, so there the second set only costs memory.</summary>
    public bool AlternateFilmPlanes { get; set; } = true;

    /// <summary>GL texture objects held, film planes and their spare sets included.</summary>
    public int TextureNames
    {
        get
        {
            var names = 0;
            foreach (var d in m_All)
            {
                if (d.Texture != 0) names++;
                if (d.PlaneU != 0) names += 2;
                if (d.SpareY != 0) names += 3;
            }
            return names;
        }
    }

    /// <summary>Called before a render target with a film picture left undone (<see cref="GlTextureData.Alias"/>) is
    /// used in any way: it must copy the picture in.</summary>
    public Action<GlTextureData>? Materialise { get; set; }

    /// <summary>Time spent in texture uploads since the last <see cref="ResetCost"/>, in stopwatch ticks.</summary>
    public long UploadTicks { get; private set; }

    /// <summary>Bytes uploaded since the last <see cref="ResetCost"/>.</summary>
    public long UploadBytes { get; private set; }

    public void ResetCost() => UploadTicks = UploadBytes = 0;

    private void OnReleased(Texture texture)
    {
        if (texture.BackendData is not GlTextureData data || data.Owner != this) return;
        texture.BackendData = null;
        m_Released.Enqueue(data);
    }

    /// <summary>Deletes what released textures left behind; GL calls must come from the context's thread.</summary>
    public void FreeReleased()
    {
        while (m_Released.TryDequeue(out var data)) Delete(data);
        if (++m_FramesSinceSweep >= SWEEP_INTERVAL) FreeOrphans();
    }

    // Pictures nobody releases (text a label has replaced, say) would otherwise keep their GL memory for good.
    private const int SWEEP_INTERVAL = 120;
    private int m_FramesSinceSweep;

    /// <summary>Deletes the GL objects of engine textures that have been garbage-collected without a release.</summary>
    public int FreeOrphans()
    {
        m_FramesSinceSweep = 0;
        m_Orphans.Clear();
        foreach (var d in m_All)
            if (d.Source is { } w && !w.TryGetTarget(out _)) m_Orphans.Add(d);
        foreach (var d in m_Orphans) Delete(d);
        var count = m_Orphans.Count;
        m_Orphans.Clear();
        return count;
    }

    /// <summary>How often the render target was drawn into outside a frame's list (0 before any drawing).</summary>
    public static int OutsideDraws(RenderTexture target) => target.BackendData is GlTextureData d ? d.OutsideDraws : 0;

    /// <summary>Makes the texture's current contents available to draw with.</summary>
    public GlTextureData Prepare(Texture texture)
    {
        switch (texture)
        {
            case Texture2D t2:
                return Upload(t2);
            case YuvTexture yuv:
                return Upload(yuv);
            case RenderTexture rt:
                return Target(rt);
            default:
                throw new NotSupportedException("Cannot draw texture type " + texture.GetType().Name);
        }
    }

    /// <summary>The render target's framebuffer, sized to the texture (new targets start transparent).</summary>
    public GlTextureData Target(RenderTexture rt)
    {
        var d = DataFor(rt);
        if (d.Framebuffer == 0) d.Framebuffer = m_Gl.GenFramebuffer();
        if (d.Width != rt.Width || d.Height != rt.Height)
        {
            Bind(d.Texture);
            m_Gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)rt.Width, (uint)rt.Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
            // Attaching and clearing need the framebuffer bound; put back whatever target was being drawn, and its clip.
            var previous = m_Gl.GetInteger(GetPName.DrawFramebufferBinding);
            var scissor = m_Gl.IsEnabled(EnableCap.ScissorTest);
            m_Gl.BindFramebuffer(FramebufferTarget.Framebuffer, d.Framebuffer);
            if (d.Width == 0)
            {
                m_Gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, d.Texture, 0);
                var status = m_Gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
                if (status != GLEnum.FramebufferComplete)
                {
                    m_Gl.BindFramebuffer(FramebufferTarget.Framebuffer, (uint)previous);
                    throw new InvalidOperationException($"Render target {rt.Name} is incomplete: {status}");
                }
            }
            // Cleared on the GPU: a target drawn from before it was drawn into is transparent, not garbage (and no
            // picture-sized zero buffer is made for it).
            if (scissor) m_Gl.Disable(EnableCap.ScissorTest);
            var fill = d.Width == 0 ? d.Solid ?? default : default;
            d.Solid = null;
            m_Gl.ClearColor(fill.R, fill.G, fill.B, fill.A);
            m_Gl.Clear(ClearBufferMask.ColorBufferBit);
            if (scissor) m_Gl.Enable(EnableCap.ScissorTest);
            m_Gl.BindFramebuffer(FramebufferTarget.Framebuffer, (uint)previous);
            d.Width = rt.Width;
            d.Height = rt.Height;
        }
        SetFilter(d, d.Texture, rt.LinearFilter);
        if (d.Alias is not null) Materialise?.Invoke(d);
        return d;
    }

    /// <summary>Gives a render target's pixels back to the driver; <see cref="Target"/> makes them again when needed.</summary>
    public void FreeTargetStorage(GlTextureData d)
    {
        Bind(d.Texture);
        m_Gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, 0, 0, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        d.Width = 0;
        d.Height = 0;
        d.Solid = null;
    }

    /// <summary>The GL side of a texture without uploading or sizing anything (a render target's storage is made
    /// when it is first drawn into or read).</summary>
    public GlTextureData Data(Texture texture) => DataFor(texture);

    private GlTextureData Upload(Texture2D t)
    {
        var d = DataFor(t);
        if (d.Version != t.Version || d.Width != t.Width || d.Height != t.Height)
        {
            m_Gl.PixelStore(PixelStoreParameter.UnpackAlignment, 4);
            Image(d.Texture, t.Pixels, t.Width, t.Height, InternalFormat.Rgba8, PixelFormat.Rgba, d.Width != t.Width || d.Height != t.Height);
            d.Version = t.Version;
            d.Width = t.Width;
            d.Height = t.Height;
            t.ReleaseUploadedPixels();
        }
        SetFilter(d, d.Texture, t.LinearFilter);
        return d;
    }

    private GlTextureData Upload(YuvTexture t)
    {
        var d = DataFor(t);
        if (d.PlaneU == 0)
        {
            d.PlaneU = NewTexture();
            d.PlaneV = NewTexture();
        }
        if (d.Version != t.Version || d.Width != t.Width || d.Height != t.Height)
        {
            if (!AlternateFilmPlanes) DeleteSpares(d);
            else if (d.Version != int.MinValue)
            {
                if (d.SpareY == 0)
                {
                    d.SpareY = NewTexture();
                    d.SpareU = NewTexture();
                    d.SpareV = NewTexture();
                }
                (d.Texture, d.SpareY) = (d.SpareY, d.Texture);
                (d.PlaneU, d.SpareU) = (d.SpareU, d.PlaneU);
                (d.PlaneV, d.SpareV) = (d.SpareV, d.PlaneV);
                (d.Width, d.SpareWidth) = (d.SpareWidth, d.Width);
                (d.Height, d.SpareHeight) = (d.SpareHeight, d.Height);
                (d.Packed, d.SparePacked) = (d.SparePacked, d.Packed);
                d.Linear = null; // the set swapped in may carry the other filter
            }
            // Plane rows may have odd widths; a picture shown in place keeps its decoder's row strides.
            m_Gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
            var resized = d.Width != t.Width || d.Height != t.Height || d.Packed != t.Packed;
            if (t.Packed)
            {
                // Already the window's colours and size: one texture, drawn as it is. Its rows come in the order the
                // window's pixels keep (blue first) and the format is left to the driver, so that it stores them as
                // they are: a software renderer otherwise converts each picture with a drawing pass of its own.
                if (t.ShowsLentPicture)
                {
                    var p = t.Planes;
                    Image(d.Texture, (byte*)p.Y, p.YStride / 4, t.Width, t.Height, InternalFormat.Rgba, PixelFormat.Bgra, 4, resized);
                    m_Gl.PixelStore(PixelStoreParameter.UnpackRowLength, 0);
                }
                else
                {
                    Image(d.Texture, t.Y, t.Width, t.Height, InternalFormat.Rgba, PixelFormat.Bgra, resized);
                }
            }
            else if (t.ShowsLentPicture)
            {
                var p = t.Planes;
                Image(d.Texture, (byte*)p.Y, p.YStride, t.Width, t.Height, InternalFormat.R8, PixelFormat.Red, 1, resized);
                Image(d.PlaneU, (byte*)p.U, p.UStride, t.ChromaWidth, t.ChromaHeight, InternalFormat.R8, PixelFormat.Red, 1, resized);
                Image(d.PlaneV, (byte*)p.V, p.VStride, t.ChromaWidth, t.ChromaHeight, InternalFormat.R8, PixelFormat.Red, 1, resized);
                m_Gl.PixelStore(PixelStoreParameter.UnpackRowLength, 0);
            }
            else
            {
                Image(d.Texture, t.Y, t.Width, t.Height, InternalFormat.R8, PixelFormat.Red, resized);
                Image(d.PlaneU, t.U, t.ChromaWidth, t.ChromaHeight, InternalFormat.R8, PixelFormat.Red, resized);
                Image(d.PlaneV, t.V, t.ChromaWidth, t.ChromaHeight, InternalFormat.R8, PixelFormat.Red, resized);
            }
            m_Gl.PixelStore(PixelStoreParameter.UnpackAlignment, 4);
            d.Version = t.Version;
            d.Width = t.Width;
            d.Height = t.Height;
            d.Packed = t.Packed;
        }
        if (d.Linear != t.LinearFilter)
        {
            ApplyFilter(d.Texture, t.LinearFilter);
            ApplyFilter(d.PlaneU, t.LinearFilter);
            ApplyFilter(d.PlaneV, t.LinearFilter);
            d.Linear = t.LinearFilter;
        }
        return d;
    }

    /// <summary>Replaces a texture's contents, allocating its storage first when the size changed.</summary>
    private void Image(uint texture, byte[] data, int width, int height, InternalFormat internalFormat, PixelFormat format, bool allocate)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        ImageCore(texture, data, width, height, internalFormat, format, allocate);
        UploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        UploadBytes += data.Length;
    }

    /// <summary>Replaces a texture's contents from memory outside the managed heap, rows <paramref name="rowPixels"/>
    /// pixels apart (a ready picture in the window's order, or one plane of a film picture).</summary>
    private void Image(uint texture, byte* data, int rowPixels, int width, int height, InternalFormat internalFormat, PixelFormat format, int bytesPerPixel, bool allocate)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Bind(texture);
        m_Gl.PixelStore(PixelStoreParameter.UnpackRowLength, rowPixels == width ? 0 : rowPixels);
        if (allocate)
            m_Gl.TexImage2D(TextureTarget.Texture2D, 0, internalFormat, (uint)width, (uint)height, 0, format, PixelType.UnsignedByte, data);
        else
            m_Gl.TexSubImage2D(TextureTarget.Texture2D, 0, 0, 0, (uint)width, (uint)height, format, PixelType.UnsignedByte, data);
        UploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        UploadBytes += (long)width * height * bytesPerPixel;
    }

    private void ImageCore(uint texture, byte[] data, int width, int height, InternalFormat internalFormat, PixelFormat format, bool allocate)
    {
        Bind(texture);
        fixed (byte* p = data)
        {
            if (allocate)
                m_Gl.TexImage2D(TextureTarget.Texture2D, 0, internalFormat, (uint)width, (uint)height, 0, format, PixelType.UnsignedByte, p);
            else
                m_Gl.TexSubImage2D(TextureTarget.Texture2D, 0, 0, 0, (uint)width, (uint)height, format, PixelType.UnsignedByte, p);
        }
    }

    // Textures drawn by an earlier renderer (a previous host in the same process) carry its stale data.
    private GlTextureData DataFor(Texture texture)
    {
        if (texture.BackendData is GlTextureData d && d.Owner == this) return d;
        d = new GlTextureData(this) { Texture = NewTexture(), Source = new WeakReference<Texture>(texture) };
        texture.BackendData = d;
        m_All.Add(d);
        return d;
    }

    private uint NewTexture()
    {
        var tex = m_Gl.GenTexture();
        Bind(tex);
        m_Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToEdge);
        m_Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
        m_Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)GLEnum.Linear);
        m_Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)GLEnum.Linear);
        return tex;
    }

    private void SetFilter(GlTextureData d, uint texture, bool linear)
    {
        if (d.Linear == linear) return;
        ApplyFilter(texture, linear);
        d.Linear = linear;
    }

    private void ApplyFilter(uint texture, bool linear)
    {
        Bind(texture);
        var filter = (int)(linear ? GLEnum.Linear : GLEnum.Nearest);
        m_Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, filter);
        m_Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, filter);
    }

    private void Bind(uint texture)
    {
        m_Gl.ActiveTexture(TextureUnit.Texture0);
        m_Gl.BindTexture(TextureTarget.Texture2D, texture);
    }

    private void Delete(GlTextureData d)
    {
        if (!m_All.Remove(d)) return;
        d.Alias = null;
        if (d.Framebuffer != 0) m_Gl.DeleteFramebuffer(d.Framebuffer);
        m_Gl.DeleteTexture(d.Texture);
        if (d.PlaneU != 0) m_Gl.DeleteTexture(d.PlaneU);
        if (d.PlaneV != 0) m_Gl.DeleteTexture(d.PlaneV);
        DeleteSpares(d);
    }

    private void DeleteSpares(GlTextureData d)
    {
        if (d.SpareY == 0) return;
        m_Gl.DeleteTexture(d.SpareY);
        m_Gl.DeleteTexture(d.SpareU);
        m_Gl.DeleteTexture(d.SpareV);
        d.SpareY = d.SpareU = d.SpareV = 0;
        d.SpareWidth = d.SpareHeight = 0;
        d.SparePacked = false;
    }

    public void Dispose()
    {
        Texture.Released -= OnReleased;
        FreeReleased();
        foreach (var d in m_All.ToArray()) Delete(d);
    }
}
