using Silk.NET.OpenGL;

namespace Halcyra.Engine.Sdl;

/// <summary>Executes the engine's draw lists with OpenGL 3.3: batched quads with premultiplied blending,
/// nested clips, render targets, film planes, material shaders and full-screen picture effects. A frame is
/// composed off screen (so it can be read back) and then copied to the window.</summary>
public sealed unsafe class GlRenderer : IDisposable
{
    private readonly GL m_Gl;
    private readonly GlShaders m_Shaders;
    private readonly GlTextures m_Textures;
    private readonly GlSpriteBatch m_Batch;
    private readonly GlMeshRenderer m_Meshes;
    private readonly Stack<TargetState> m_Targets = new();
    private readonly RenderTexture m_Frame = new("Frame", 1, 1);
    private readonly RenderTexture m_EffectTarget = new("Frame effects", 1, 1);
    private TargetState m_Target;
    private RenderTexture m_Final;
    private Texture? m_BatchTexture;
    private Material? m_BatchMaterial;
    private bool m_BatchBound;
    private bool m_GlErrorReported;

    public GlRenderer(GL gl)
    {
        ArgumentNullException.ThrowIfNull(gl);
        m_Gl = gl;
        m_Shaders = new GlShaders(gl);
        m_Textures = new GlTextures(gl);
        m_Batch = new GlSpriteBatch(gl);
        m_Meshes = new GlMeshRenderer(gl, m_Textures);
        m_Final = m_Frame;
        m_Target = new TargetState(m_Frame, 1, 1, 0, new List<Rect>());
        Description = $"OpenGL {gl.GetStringS(StringName.Version)} on {gl.GetStringS(StringName.Renderer)}";
    }

    /// <summary>The driver's version and renderer names, for the log.</summary>
    public string Description { get; }

    /// <summary>Seconds handed to shaders as u_Time.</summary>
    public float Time { get; set; }

    /// <summary>Draw calls of the last frame (batching makes this far smaller than the quad count).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Milliseconds the last <see cref="RenderFrame"/> took on this thread (the driver may finish later).</summary>
    public double LastFrameMs { get; private set; }

    /// <summary>Milliseconds of texture uploads in the last <see cref="RenderFrame"/>, and the bytes uploaded.</summary>
    public double LastUploadMs { get; private set; }

    public long LastUploadBytes { get; private set; }

    /// <summary>GL objects currently held for engine textures.</summary>
    public int TextureCount => m_Textures.Count;

    /// <summary>Frees at once the GL copies of textures that were garbage-collected unreleased (it also happens
    /// every couple of seconds by itself); returns how many.</summary>
    public int FreeOrphanedTextures() => m_Textures.FreeOrphans();

    /// <summary>Composes a frame: clear, the draw list, each screen effect in order, then the overlay
    /// commands (drawn after the effects, for debug text) on top.</summary>
    public void RenderFrame(DrawList list, int width, int height, Color clear, IReadOnlyList<Material>? screenEffects = null,
        IReadOnlyList<DrawCommand>? overlay = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        m_Textures.ResetCost();
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        m_Textures.FreeReleased();
        m_Batch.DrawCalls = 0;
        PrepareState();
        m_Frame.Resize(width, height);
        BeginBase(m_Frame, clear);
        var effects = screenEffects is { Count: > 0 };
        // With effects, the interface overlay is drawn over their result instead of going through them.
        var split = effects ? list.OverlayStart : list.Commands.Count;
        Execute(split == list.Commands.Count ? list.Commands : list.Commands.Take(split).ToArray());
        EndBase();
        m_Final = m_Frame;
        if (effects) ApplyEffects(screenEffects!, width, height);
        if (split < list.Commands.Count)
        {
            BeginBase(m_Final, null);
            Execute(list.Commands.Skip(split).ToArray());
            EndBase();
        }
        if (overlay is { Count: > 0 })
        {
            BeginBase(m_Final, null);
            Execute(overlay);
            EndBase();
        }
        DrawCalls = m_Batch.DrawCalls;
        ReportGlError();
        LastUploadMs = m_Textures.UploadTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        LastUploadBytes = m_Textures.UploadBytes;
        LastFrameMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    // Once per renderer: a driver error usually repeats every frame.
    private void ReportGlError()
    {
        var error = m_Gl.GetError();
        if (error == GLEnum.NoError || m_GlErrorReported) return;
        m_GlErrorReported = true;
        Debug.LogWarning($"OpenGL reported {error} while drawing a frame");
    }

    /// <summary>Draws a list into a render texture, as a frame's BeginTarget would.</summary>
    public void RenderToTarget(DrawList list, RenderTexture target, Color? clear = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(target);
        m_Textures.FreeReleased();
        PrepareState();
        BeginBase(target, clear);
        Execute(list.Commands);
        EndBase();
    }

    /// <summary>Copies the last composed frame to the window's framebuffer (flipped: GL's rows run upward).</summary>
    public void Present(int windowWidth, int windowHeight)
    {
        var data = m_Textures.Target(m_Final);
        m_Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, data.Framebuffer);
        m_Gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, 0);
        m_Gl.Disable(EnableCap.ScissorTest);
        m_Gl.Viewport(0, 0, (uint)windowWidth, (uint)windowHeight);
        if (m_Final.Width < windowWidth || m_Final.Height < windowHeight)
        {
            // Only a frame smaller than the window leaves anything to clear (software drivers pay per pixel).
            m_Gl.ClearColor(0, 0, 0, 1);
            m_Gl.Clear(ClearBufferMask.ColorBufferBit);
        }
        m_Gl.BlitFramebuffer(0, 0, m_Final.Width, m_Final.Height, 0, windowHeight, m_Final.Width, windowHeight - m_Final.Height,
            ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        m_Gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    /// <summary>The window's back buffer (after <see cref="Present"/>, before the swap), top row first.</summary>
    public PixelImage ReadWindow(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        m_Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        m_Gl.PixelStore(PixelStoreParameter.PackAlignment, 4);
        fixed (byte* p = pixels)
            m_Gl.ReadPixels(0, 0, (uint)width, (uint)height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        var row = width * 4;
        var flipped = new byte[pixels.Length];
        for (var y = 0; y < height; y++) Array.Copy(pixels, (height - 1 - y) * row, flipped, y * row, row);
        return new PixelImage(width, height, flipped);
    }

    /// <summary>The last composed frame's pixels.</summary>
    public PixelImage ReadFrame() => ReadPixels(m_Final);

    /// <summary>A render texture's pixels (top row first).</summary>
    public PixelImage ReadPixels(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var data = m_Textures.Target(target);
        var pixels = new byte[target.Width * target.Height * 4];
        m_Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, data.Framebuffer);
        m_Gl.PixelStore(PixelStoreParameter.PackAlignment, 4);
        fixed (byte* p = pixels)
            m_Gl.ReadPixels(0, 0, (uint)target.Width, (uint)target.Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        m_Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        return new PixelImage(target.Width, target.Height, pixels);
    }

    private void PrepareState()
    {
        m_Gl.Disable(EnableCap.DepthTest);
        m_Gl.Disable(EnableCap.CullFace);
        m_Gl.Enable(EnableCap.Blend);
        m_Gl.BlendFunc(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        m_BatchBound = false;
    }

    private void ApplyEffects(IReadOnlyList<Material> effects, int width, int height)
    {
        m_EffectTarget.Resize(width, height);
        var source = m_Frame;
        var dest = m_EffectTarget;
        var full = new Rect(0, 0, width, height);
        // Each pass replaces the picture, so blending is off.
        m_Gl.Disable(EnableCap.Blend);
        foreach (var material in effects)
        {
            BeginBase(dest, null);
            Quad(new DrawCommand(DrawCommandKind.Quad, source, full, Rect.Unit, Color.White, material));
            EndBase();
            (source, dest) = (dest, source);
        }
        m_Gl.Enable(EnableCap.Blend);
        m_Final = source;
    }

    private void BeginBase(RenderTexture target, Color? clear)
    {
        m_Targets.Clear();
        Bind(new TargetState(target, target.Width, target.Height, m_Textures.Target(target).Framebuffer, new List<Rect>()), clear);
    }

    private void EndBase()
    {
        m_Batch.Flush();
        while (m_Targets.Count > 0) m_Target = m_Targets.Pop();
        m_Gl.Disable(EnableCap.ScissorTest);
    }

    private void Execute(IReadOnlyList<DrawCommand> commands)
    {
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                case DrawCommandKind.Quad:
                    Quad(c);
                    break;
                case DrawCommandKind.PushClip:
                    m_Batch.Flush();
                    var clips = m_Target.Clips;
                    clips.Add(clips.Count == 0 ? c.Destination.Intersect(Full(m_Target)) : clips[^1].Intersect(c.Destination));
                    ApplyClip();
                    break;
                case DrawCommandKind.PopClip:
                    m_Batch.Flush();
                    if (m_Target.Clips.Count > 0) m_Target.Clips.RemoveAt(m_Target.Clips.Count - 1);
                    ApplyClip();
                    break;
                case DrawCommandKind.BeginTarget when c.Texture is RenderTexture rt:
                    m_Batch.Flush();
                    m_Targets.Push(m_Target);
                    Bind(new TargetState(rt, rt.Width, rt.Height, m_Textures.Target(rt).Framebuffer, new List<Rect>()),
                        c.ClearTarget ? c.ClearColor : null);
                    break;
                case DrawCommandKind.Meshes when c.Pass is { Target.IsReleased: false } pass:
                    m_Batch.Flush();
                    m_Meshes.Draw(pass);
                    Bind(m_Target, null);
                    break;
                case DrawCommandKind.EndTarget:
                    if (m_Targets.Count == 0) break;
                    m_Batch.Flush();
                    Bind(m_Targets.Pop(), null);
                    break;
            }
        }
    }

    private static Rect Full(TargetState t) => new(0, 0, t.Width, t.Height);

    private void Bind(TargetState target, Color? clear)
    {
        m_Target = target;
        m_Gl.BindFramebuffer(FramebufferTarget.Framebuffer, target.Framebuffer);
        m_Gl.Viewport(0, 0, (uint)target.Width, (uint)target.Height);
        if (clear is { } c)
        {
            m_Gl.Disable(EnableCap.ScissorTest);
            m_Gl.ClearColor(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
            m_Gl.Clear(ClearBufferMask.ColorBufferBit);
        }
        ApplyClip();
        m_BatchBound = false;
    }

    // Targets store their top row first, so clip rectangles need no flip.
    private void ApplyClip()
    {
        var clips = m_Target.Clips;
        if (clips.Count == 0)
        {
            m_Gl.Disable(EnableCap.ScissorTest);
            return;
        }
        var r = clips[^1];
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        m_Gl.Enable(EnableCap.ScissorTest);
        m_Gl.Scissor(x, y, (uint)w, (uint)h);
    }

    private void Quad(in DrawCommand c)
    {
        var texture = c.Texture ?? Texture2D.White;
        if (texture.IsReleased || texture == m_Target.Texture) return;
        if (!m_BatchBound || texture != m_BatchTexture || c.Material != m_BatchMaterial || m_Batch.IsFull)
        {
            m_Batch.Flush();
            BindBatch(texture, c.Material);
        }
        m_Batch.Add(c.Destination, c.Source, c.Color);
    }

    private void BindBatch(Texture texture, Material? material)
    {
        // Upload everything first: uploads use texture unit 0.
        var main = m_Textures.Prepare(texture);
        var extras = material is null || material.Textures.Count == 0 ? null
            : material.Textures.Where(kv => !kv.Value.IsReleased).Select(kv => (kv.Key, Data: m_Textures.Prepare(kv.Value))).ToArray();
        var program = material is null ? null : m_Shaders.For(material.Shader);
        program ??= texture is YuvTexture ? m_Shaders.Yuv : m_Shaders.Sprite;
        m_Gl.UseProgram(program.Handle);
        program.Set("u_ViewSize", m_Target.Width, m_Target.Height);
        program.Set("u_Resolution", m_Target.Width, m_Target.Height);
        program.Set("u_Time", Time);
        program.Set("u_Premultiplied", texture is Texture2D { Premultiplied: false } ? 0 : 1);
        BindUnit(0, main.Texture);
        program.SetSampler("u_Texture", 0);
        if (texture is YuvTexture yuv)
        {
            BindUnit(1, main.PlaneU);
            BindUnit(2, main.PlaneV);
            program.SetSampler("u_TextureY", 0);
            program.SetSampler("u_TextureU", 1);
            program.SetSampler("u_TextureV", 2);
            program.Set("u_FullRange", yuv.FullRange ? 1 : 0);
        }
        if (material is not null) SetMaterial(program, material, extras);
        m_BatchTexture = texture;
        m_BatchMaterial = material;
        m_BatchBound = true;
    }

    private void SetMaterial(GlProgram program, Material material, (string Name, GlTextureData Data)[]? extras)
    {
        foreach (var (name, value) in material.Floats)
        {
            // SetColor stores "name.r" ... "name.a"; a vec4 uniform of the base name takes all four.
            var dot = name.Length - 2;
            if (dot > 0 && name[dot] == '.' && "rgba".Contains(name[^1], StringComparison.Ordinal))
            {
                var baseName = name[..dot];
                var loc = program.Location(baseName);
                if (loc >= 0)
                {
                    m_Gl.Uniform4(loc, material.GetFloat(baseName + ".r"), material.GetFloat(baseName + ".g"),
                        material.GetFloat(baseName + ".b"), material.GetFloat(baseName + ".a"));
                    continue;
                }
            }
            program.Set(name, value);
        }
        if (extras is null) return;
        var unit = 3;
        foreach (var (name, data) in extras)
        {
            BindUnit(unit, data.Texture);
            program.SetSampler(name, unit);
            unit++;
        }
    }

    private void BindUnit(int unit, uint texture)
    {
        m_Gl.ActiveTexture(TextureUnit.Texture0 + unit);
        m_Gl.BindTexture(TextureTarget.Texture2D, texture);
    }

    public void Dispose()
    {
        m_Batch.Dispose();
        m_Meshes.Dispose();
        m_Shaders.Dispose();
        m_Textures.Dispose();
    }

    private readonly record struct TargetState(RenderTexture Texture, int Width, int Height, uint Framebuffer, List<Rect> Clips);
}
