using Silk.NET.OpenGL;

namespace Halcyra.Engine.Sdl;

/// <summary>Executes the engine's draw lists with OpenGL 3.3: batched quads with premultiplied blending,
/// nested clips, render targets, film planes, material shaders and full-screen picture effects. Without screen
/// effects a frame is drawn straight into the window; with them it is composed off screen and copied over.
/// A frame read back after being drawn to the window is composed off screen again from its recorded commands.</summary>
public sealed unsafe class GlRenderer : IDisposable
{
    private readonly GL m_Gl;
    private readonly GlShaders m_Shaders;
    private readonly GlTextures m_Textures;
    private readonly GlSpriteBatch m_Batch;
    private readonly GlMeshRenderer m_Meshes;
    private readonly GlWarmUp m_WarmUp;
    private readonly FrameSignature m_Signature = new();
    private readonly Stack<TargetState> m_Targets = new();
    // The clip rectangles of every target being drawn, innermost last; each target owns those from its base on.
    private readonly List<Rect> m_Clips = new();
    private readonly List<(string Name, GlTextureData Data)> m_Extras = new();
    private readonly List<GlTextureData> m_Aliased = new();
    private readonly RenderTexture m_Frame = new("Frame", 1, 1);
    private readonly RenderTexture m_EffectTarget = new("Frame effects", 1, 1);
    private TargetState m_Target;
    private RenderTexture m_Final;
    private Texture? m_BatchTexture;
    private Material? m_BatchMaterial;
    private bool m_BatchBound;
    private bool m_BatchOpaque;
    private uint m_CopyFramebuffer;
    private bool m_Replacing;
    // A base target's clear, held back until its first drawing: a picture covering it all makes the clear needless,
    // and a software renderer pays for every pixel it writes.
    private Color? m_PendingClear;
    private bool m_GlErrorReported;
    private bool m_InWindow;
    private bool m_FrameComposed;

    public GlRenderer(GL gl)
    {
        ArgumentNullException.ThrowIfNull(gl);
        m_Gl = gl;
        m_Shaders = new GlShaders(gl);
        m_Textures = new GlTextures(gl);
        m_Batch = new GlSpriteBatch(gl);
        m_Meshes = new GlMeshRenderer(gl, m_Textures);
        m_WarmUp = new GlWarmUp(gl, m_Shaders, m_Batch);
        m_Textures.Materialise = Materialise;
        m_Final = m_Frame;
        m_Target = new TargetState(m_Frame, 1, 1, 0, 0, false);
        RendererName = gl.GetStringS(StringName.Renderer) ?? "";
        Description = $"OpenGL {gl.GetStringS(StringName.Version)} on {RendererName}";
        m_Textures.AlternateFilmPlanes = !IsSoftware(RendererName);
    }

    /// <summary>Film pictures go into one of two GL texture sets in turn, so that an upload never waits for the
    /// driver to finish drawing the last one (on by default, off on a software renderer).</summary>
    public bool AlternateFilmPlanes
    {
        get => m_Textures.AlternateFilmPlanes;
        set => m_Textures.AlternateFilmPlanes = value;
    }

    /// <summary>GL texture objects held (film planes and their spare sets included).</summary>
    public int TextureNames => m_Textures.TextureNames;

    /// <summary>The driver's renderer string (GL_RENDERER).</summary>
    public string RendererName { get; }

    /// <summary>True for a renderer that draws on the CPU: Mesa's llvmpipe, softpipe and its older software
    /// rasteriser name themselves so.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    /// <summary>The driver's version and renderer names, for the log.</summary>
    public string Description { get; }

    /// <summary>Seconds handed to shaders as u_Time.</summary>
    public float Time { get; set; }

    /// <summary>Draw frames without screen effects straight into the window's framebuffer (on by default).</summary>
    public bool DirectToWindow { get; set; } = true;

    /// <summary>The last frame went straight to the window: <see cref="Present"/> has nothing to copy.</summary>
    public bool LastFrameInWindow => m_InWindow;

    /// <summary>Draw calls of the last frame (batching makes this far smaller than the quad count); 0 when skipped.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Milliseconds the last <see cref="RenderFrame"/> took on this thread (the driver may finish later).</summary>
    public double LastFrameMs { get; private set; }

    /// <summary>Milliseconds of texture uploads in the last <see cref="RenderFrame"/>, and the bytes uploaded.</summary>
    public double LastUploadMs { get; private set; }

    public long LastUploadBytes { get; private set; }

    /// <summary>Frames drawn, and frames left out because nothing in them had changed (see <see cref="SkipFrame"/>).</summary>
    public long FramesDrawn { get; private set; }

    public long FramesSkipped { get; private set; }

    /// <summary>Ready pictures copied onto their target as they are instead of drawn as quads.</summary>
    public long PicturesCopied { get; private set; }

    /// <summary>GL objects currently held for engine textures.</summary>
    public int TextureCount => m_Textures.Count;

    /// <summary>Draws one more of the program and state combinations frames use, into nothing visible, so that a
    /// software driver builds their code now rather than in the frame that first needs them (a scene's first
    /// frame); call between frames, a step at a time. False once every combination has been drawn.</summary>
    public bool WarmUpNext()
    {
        m_BatchBound = false;
        return m_WarmUp.Next();
    }

    /// <summary>Combinations <see cref="WarmUpNext"/> has still to draw (before its first step: int.MaxValue).</summary>
    public int WarmUpRemaining => m_WarmUp.Remaining;

    /// <summary>Names of the programs the warm-up has drawn.</summary>
    public IReadOnlyCollection<string> WarmedPrograms => m_WarmUp.Programs;

    /// <summary>Frees at once the GL copies of textures that were garbage-collected unreleased (it also happens
    /// every couple of seconds by itself); returns how many.</summary>
    public int FreeOrphanedTextures() => m_Textures.FreeOrphans();

    /// <summary>False when this frame would look exactly like the last one drawn: the same commands, every
    /// texture and material they use at the same content version, the same size, clear colour, screen effects
    /// and overlay (and the same time, for shaders that read it). Allocates nothing.</summary>
    public bool NeedsFrame(DrawList list, int width, int height, Color clear, IReadOnlyList<Material>? screenEffects = null,
        IReadOnlyList<DrawCommand>? overlay = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        return !m_Signature.Matches(list, overlay, Math.Max(1, width), Math.Max(1, height), clear, screenEffects, Time);
    }

    /// <summary>Makes the next frame draw whatever it holds (the window was exposed, say).</summary>
    public void Invalidate() => m_Signature.Invalidate();

    /// <summary>Leaves out a frame <see cref="NeedsFrame"/> found unchanged: only its render-target passes run
    /// (what they draw is not in the frame, or it would have changed), and released textures are freed.</summary>
    public void SkipFrame(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        m_Textures.ResetCost();
        m_Textures.FreeReleased();
        m_Batch.DrawCalls = 0;
        var commands = list.Commands;
        var depth = 0;
        var bound = false;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (!FrameSignature.InPass(c, ref depth)) continue;
            if (depth == 1 && i + 2 < commands.Count && TryPicturePass(c, commands[i + 1], commands[i + 2]))
            {
                i += 2;
                depth = 0;
                continue;
            }
            if (depth == 1 && i + 1 < commands.Count && TryEmptyPass(c, commands[i + 1]))
            {
                i += 1;
                depth = 0;
                continue;
            }
            if (!bound)
            {
                // Passes return to a base target when they end; the frame's own picture is not touched.
                PrepareState();
                BeginBase(m_Frame, null);
                bound = true;
            }
            Execute(c);
        }
        if (bound) EndBase();
        FramesSkipped++;
        DrawCalls = m_Batch.DrawCalls;
        LastUploadMs = m_Textures.UploadTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        LastUploadBytes = m_Textures.UploadBytes;
        LastFrameMs = bound ? System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds : 0;
    }

    /// <summary>Composes a frame: clear, the draw list, each screen effect in order, then the overlay
    /// commands (drawn after the effects, for debug text) on top. Without effects (and with
    /// <see cref="DirectToWindow"/>) it goes straight into the window's back buffer.</summary>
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
        m_Signature.Record(list, overlay, width, height, clear, screenEffects, Time);
        var effects = screenEffects is { Count: > 0 } ? screenEffects : null;
        PrepareState();
        if (DirectToWindow && effects is null)
        {
            BeginWindow();
            Execute(list.Commands, 0, list.Commands.Count);
            if (overlay is not null) Execute(overlay, 0, overlay.Count);
            EndBase();
            m_InWindow = true;
            m_FrameComposed = false;
        }
        else
        {
            m_Frame.Resize(width, height);
            BeginBase(m_Frame, clear);
            // With effects, the interface overlay is drawn over their result instead of going through them.
            var split = effects is null ? list.Commands.Count : list.OverlayStart;
            Execute(list.Commands, 0, split);
            EndBase();
            m_Final = m_Frame;
            if (effects is not null) ApplyEffects(effects, width, height);
            if (split < list.Commands.Count || overlay is { Count: > 0 })
            {
                BeginBase(m_Final, null);
                Execute(list.Commands, split, list.Commands.Count);
                if (overlay is not null) Execute(overlay, 0, overlay.Count);
                EndBase();
            }
            m_InWindow = false;
            m_FrameComposed = true;
        }
        FramesDrawn++;
        DrawCalls = m_Batch.DrawCalls;
        ReportGlError();
        LastUploadMs = m_Textures.UploadTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        LastUploadBytes = m_Textures.UploadBytes;
        LastFrameMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void BeginWindow()
    {
        m_Targets.Clear();
        m_Clips.Clear();
        Bind(new TargetState(null, m_Signature.Width, m_Signature.Height, 0, 0, true), null);
        m_PendingClear = m_Signature.Clear;
    }

    // The last drawn frame again, from its record: the targets its passes drew still hold what they drew then
    // (a pass that ran since, in a skipped frame, drew a target the frame does not show).
    private void Replay(bool intoWindow)
    {
        var drawCalls = m_Batch.DrawCalls;
        PrepareState();
        var commands = m_Signature.Commands;
        if (intoWindow)
        {
            BeginWindow();
            Execute(commands);
            EndBase();
        }
        else
        {
            // Only a frame drawn to the window is replayed off screen, and that had no screen effects.
            m_Frame.Resize(m_Signature.Width, m_Signature.Height);
            BeginBase(m_Frame, m_Signature.Clear);
            Execute(commands);
            EndBase();
            m_Final = m_Frame;
            m_FrameComposed = true;
        }
        m_Batch.DrawCalls = drawCalls;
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
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++) Execute(commands[i]);
        EndBase();
        m_Textures.Target(target).OutsideDraws++;
    }

    /// <summary>Puts the last frame in the window's back buffer: copies the composed frame (flipped: GL's rows
    /// run upward), or draws the recorded frame again when it went straight to the window.</summary>
    public void Present(int windowWidth, int windowHeight)
    {
        if (m_InWindow)
        {
            if (m_Signature.IsValid) Replay(intoWindow: true);
            return;
        }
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

    /// <summary>The last frame's pixels (the frame drawn, or the one before it when frames were skipped since).</summary>
    public PixelImage ReadFrame()
    {
        // A frame drawn to the window exists nowhere else; reading it composes it off screen once.
        if (m_InWindow && !m_FrameComposed && m_Signature.IsValid) Replay(intoWindow: false);
        return ReadPixels(m_Final);
    }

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
        m_Replacing = true;
        for (var i = 0; i < effects.Count; i++)
        {
            BeginBase(dest, null);
            Quad(new DrawCommand(DrawCommandKind.Quad, source, full, Rect.Unit, Color.White, effects[i]));
            EndBase();
            (source, dest) = (dest, source);
        }
        m_Replacing = false;
        m_Gl.Enable(EnableCap.Blend);
        m_Final = source;
    }

    private void BeginBase(RenderTexture target, Color? clear)
    {
        m_Targets.Clear();
        m_Clips.Clear();
        Bind(new TargetState(target, target.Width, target.Height, m_Textures.Target(target).Framebuffer, 0, false), null);
        m_PendingClear = clear;
    }

    private void EndBase()
    {
        ClearPending();
        m_Batch.Flush();
        while (m_Targets.Count > 0) m_Target = m_Targets.Pop();
        m_Clips.Clear();
        m_Gl.Disable(EnableCap.ScissorTest);
    }

    private void Execute(ReadOnlySpan<DrawCommand> commands)
    {
        foreach (ref readonly var c in commands) Execute(c);
    }

    private void Execute(IReadOnlyList<DrawCommand> commands, int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            if (i + 2 < to && TryPicturePass(commands[i], commands[i + 1], commands[i + 2]))
            {
                i += 2;
                continue;
            }
            if (i + 1 < to && TryEmptyPass(commands[i], commands[i + 1]))
            {
                i += 1;
                continue;
            }
            Execute(commands[i]);
        }
    }

    // A pass that only copies a whole film picture over a target (how film textures are fed) is left undone:
    // the quads that show the target draw the picture's planes straight into their own target instead, which
    // saves a full-size conversion pass per picture. The copy is made after all the moment anything else
    // needs the target's pixels (GlTextures.Target).
    private bool TryPicturePass(in DrawCommand begin, in DrawCommand quad, in DrawCommand end)
    {
        if (begin.Kind != DrawCommandKind.BeginTarget || quad.Kind != DrawCommandKind.Quad || end.Kind != DrawCommandKind.EndTarget) return false;
        if (begin.Texture is not RenderTexture target || target.IsReleased || quad.Texture is not YuvTexture { IsReleased: false } picture) return false;
        if (quad.Material is not null || quad.Color != Color.White || quad.Source != Rect.Unit) return false;
        var d = quad.Destination;
        if (MathF.Abs(d.X) > 0.5f || MathF.Abs(d.Y) > 0.5f || MathF.Abs(d.XMax - target.Width) > 0.5f || MathF.Abs(d.YMax - target.Height) > 0.5f) return false;
        // The previous picture is replaced, not copied in first; the target's own storage is not even made until
        // something needs its pixels.
        var data = m_Textures.Data(target);
        data.Alias = picture;
        data.Solid = null;
        if (!m_Aliased.Contains(data)) m_Aliased.Add(data);
        // Storage made at another size (a target cleared before its film's size was known) is given up: nothing
        // will show it again, and it is made anew at the right size if its pixels are ever needed.
        if (data.Width != 0 && (data.Width != target.Width || data.Height != target.Height))
        {
            // Freeing binds a texture: the quads waiting in the batch are drawn with theirs first.
            m_Batch.Flush();
            m_BatchBound = false;
            m_Textures.FreeTargetStorage(data);
        }
        return true;
    }

    // A pass that only clears a target before it has any pixels (a film's target waiting for its first picture)
    // makes none: to transparent, or to an opaque colour that quads showing the target then draw flat. Storage is
    // made, cleared to that, when something first needs it: a software renderer would clear a whole film-sized
    // picture and wait for it in the frame that first shows the target.
    private bool TryEmptyPass(in DrawCommand begin, in DrawCommand end)
    {
        if (begin.Kind != DrawCommandKind.BeginTarget || end.Kind != DrawCommandKind.EndTarget) return false;
        if (begin.Texture is not RenderTexture { IsReleased: false } target) return false;
        var solid = begin.ClearTarget && begin.ClearColor.A > 0;
        if (solid && begin.ClearColor.A < 1) return false;
        var data = m_Textures.Data(target);
        if (data.Width != 0) return false;
        if (!begin.ClearTarget) return true;
        if (data.Alias is not null)
        {
            data.Alias = null;
            m_Aliased.Remove(data);
        }
        data.Solid = solid ? begin.ClearColor : null;
        return true;
    }

    // A target without pixels shows nothing (transparent) or its one colour.
    private bool Unmade(Texture texture, out Color? solid)
    {
        solid = null;
        if (texture is not RenderTexture || texture.BackendData is not GlTextureData { Width: 0, Alias: null } data || data.Owner != m_Textures) return false;
        solid = data.Solid;
        return true;
    }

    // Makes the copy a picture pass left undone, keeping whatever target is being drawn.
    private void Materialise(GlTextureData data)
    {
        var picture = data.Alias;
        data.Alias = null;
        m_Aliased.Remove(data);
        if (picture is null || picture.IsReleased || data.Framebuffer == 0 || data.Width == 0) return;
        var outer = m_Target;
        var (texture, material) = (m_BatchTexture, m_BatchMaterial);
        var blend = m_Gl.IsEnabled(EnableCap.Blend);
        m_Gl.Enable(EnableCap.Blend);
        m_Target = new TargetState(null, data.Width, data.Height, data.Framebuffer, m_Clips.Count, false);
        m_Gl.BindFramebuffer(FramebufferTarget.Framebuffer, data.Framebuffer);
        m_Gl.Viewport(0, 0, (uint)data.Width, (uint)data.Height);
        m_Gl.Disable(EnableCap.ScissorTest);
        BindBatch(picture, null);
        m_Batch.Add(new Rect(0, 0, data.Width, data.Height), Rect.Unit, Color.White);
        m_Batch.Flush();
        if (!blend) m_Gl.Disable(EnableCap.Blend);
        Bind(outer, null);
        (m_BatchTexture, m_BatchMaterial) = (texture, material);
        m_BatchBound = false;
    }

    // Through the targets' own preparation, which makes (or resizes) their storage first and then the copy.
    private void MaterialiseAll()
    {
        while (m_Aliased.Count > 0)
        {
            var data = m_Aliased[^1];
            if (data.Alias is not null && data.Source is { } source && source.TryGetTarget(out var texture) && texture is RenderTexture target)
                m_Textures.Target(target);
            if (m_Aliased.Count > 0 && m_Aliased[^1] == data) Materialise(data);
        }
    }

    private void Execute(in DrawCommand c)
    {
        if (m_PendingClear is not null && c.Kind != DrawCommandKind.Quad) ClearPending();
        switch (c.Kind)
        {
            case DrawCommandKind.Quad:
                Quad(c);
                break;
            case DrawCommandKind.PushClip:
                m_Batch.Flush();
                m_Clips.Add(m_Clips.Count == m_Target.ClipBase ? c.Destination.Intersect(Full(m_Target)) : m_Clips[^1].Intersect(c.Destination));
                ApplyClip();
                break;
            case DrawCommandKind.PopClip:
                m_Batch.Flush();
                if (m_Clips.Count > m_Target.ClipBase) m_Clips.RemoveAt(m_Clips.Count - 1);
                ApplyClip();
                break;
            case DrawCommandKind.BeginTarget when c.Texture is RenderTexture rt:
                m_Batch.Flush();
                m_Targets.Push(m_Target);
                Bind(new TargetState(rt, rt.Width, rt.Height, m_Textures.Target(rt).Framebuffer, m_Clips.Count, false),
                    c.ClearTarget ? c.ClearColor : null);
                break;
            case DrawCommandKind.Meshes when c.Pass is { Target.IsReleased: false } pass:
                m_Batch.Flush();
                // The mesh renderer keeps its own GL state while drawing: copy pictures in before, not during.
                MaterialiseAll();
                m_Meshes.Draw(pass);
                Bind(m_Target, null);
                break;
            case DrawCommandKind.EndTarget:
                if (m_Targets.Count == 0) break;
                m_Batch.Flush();
                // The inner target's clips end with it.
                if (m_Clips.Count > m_Target.ClipBase) m_Clips.RemoveRange(m_Target.ClipBase, m_Clips.Count - m_Target.ClipBase);
                Bind(m_Targets.Pop(), null);
                break;
        }
    }

    private static Rect Full(TargetState t) => new(0, 0, t.Width, t.Height);

    // Clears the base target now unless nothing was drawn into it yet and this quad hides all of it.
    private void ClearPending(in DrawCommand covering = default, Texture? texture = null)
    {
        if (m_PendingClear is not { } clear) return;
        m_PendingClear = null;
        if (texture is not null && m_Clips.Count == m_Target.ClipBase && Opaque(covering, texture) && Covers(covering.Destination, m_Target)) return;
        var scissor = m_Clips.Count > m_Target.ClipBase;
        if (scissor) m_Gl.Disable(EnableCap.ScissorTest);
        m_Gl.ClearColor(clear.R * clear.A, clear.G * clear.A, clear.B * clear.A, clear.A);
        m_Gl.Clear(ClearBufferMask.ColorBufferBit);
        if (scissor) ApplyClip();
    }

    private static bool Covers(Rect r, TargetState t) => r.X <= 0 && r.Y <= 0 && r.XMax >= t.Width && r.YMax >= t.Height;

    // Film pictures have no transparent pixels: drawn at full strength they replace what lies under them, so they
    // need no blending (which reads every pixel back first).
    private static bool Opaque(in DrawCommand c, Texture texture) => texture is YuvTexture && c.Material is null && c.Color.A >= 1f;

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

    // Targets store their top row first, so clip rectangles need no flip; the window's rows run upward.
    private void ApplyClip()
    {
        if (m_Clips.Count == m_Target.ClipBase)
        {
            m_Gl.Disable(EnableCap.ScissorTest);
            return;
        }
        var r = m_Clips[^1];
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        if (m_Target.Window) y = m_Target.Height - y - h;
        m_Gl.Enable(EnableCap.ScissorTest);
        m_Gl.Scissor(x, y, (uint)w, (uint)h);
    }

    private static readonly Rect s_Flat = new(GlShaders.FLAT_UV, GlShaders.FLAT_UV, 0, 0);

    private void Quad(in DrawCommand c)
    {
        // Flat colour (plates, fades, backgrounds) joins the batch at hand: a frame alternating plates and pictures
        // would otherwise break its batch at every plate.
        if (c.Texture is null && c.Material is null && m_BatchBound && m_BatchMaterial is null && !m_Batch.IsFull)
        {
            // The batch is drawn at its end: blended throughout once anything in it shows what lies under it.
            if (m_BatchOpaque && c.Color.A < 1f) SetOpaque(false);
            m_Batch.Add(c.Destination, s_Flat, c.Color);
            return;
        }
        var texture = c.Texture ?? Texture2D.White;
        if (texture.IsReleased || texture == m_Target.Texture) return;
        if (c.Material is null && !m_Replacing && Unmade(texture, out var solid))
        {
            // Blended over, transparent changes nothing.
            if (solid is { } s) Quad(c with { Texture = null, Source = Rect.Unit, Color = new Color(s.R * c.Color.R, s.G * c.Color.G, s.B * c.Color.B, c.Color.A) });
            return;
        }
        // A target whose picture pass was left undone shows the picture itself.
        if (c.Material is null && texture is RenderTexture { BackendData: GlTextureData { Alias: { IsReleased: false } picture } data }
            && data.Owner == m_Textures) texture = picture;
        ClearPending(c, texture);
        var opaque = Opaque(c, texture);
        if (opaque && texture is YuvTexture { Packed: true } && OneToOne(c, texture))
        {
            CopyPicture(texture, c.Destination);
            return;
        }
        if (!m_BatchBound || texture != m_BatchTexture || c.Material != m_BatchMaterial || m_Batch.IsFull)
        {
            m_Batch.Flush();
            BindBatch(texture, c.Material);
            SetOpaque(opaque);
        }
        else if (m_BatchOpaque && !opaque) SetOpaque(false);
        m_Batch.Add(c.Destination, c.Source, c.Color, c.UV1);
    }

    private void SetOpaque(bool opaque)
    {
        if (m_Replacing) return;
        if (opaque) m_Gl.Disable(EnableCap.Blend);
        else m_Gl.Enable(EnableCap.Blend);
        m_BatchOpaque = opaque;
    }

    // A whole picture on whole pixels at its own size: every pixel takes one texel as it is.
    private static bool OneToOne(in DrawCommand c, Texture texture)
    {
        var d = c.Destination;
        return c.Source == Rect.Unit && d.X == MathF.Floor(d.X) && d.Y == MathF.Floor(d.Y)
               && MathF.Abs(d.Width - texture.Width) < 0.01f && MathF.Abs(d.Height - texture.Height) < 0.01f;
    }

    // A ready picture at its own size is copied onto the target instead of drawn: no texture filtering, no
    // fragment program, which on a software renderer is a copy of rows. The scissor clips it as it would a quad.
    private void CopyPicture(Texture picture, Rect destination)
    {
        m_Batch.Flush();
        m_BatchBound = false;
        var data = m_Textures.Prepare(picture);
        if (m_CopyFramebuffer == 0) m_CopyFramebuffer = m_Gl.GenFramebuffer();
        m_Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, m_CopyFramebuffer);
        m_Gl.FramebufferTexture2D(FramebufferTarget.ReadFramebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, data.Texture, 0);
        m_Gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, m_Target.Framebuffer);
        int x = (int)destination.X, y = (int)destination.Y, w = picture.Width, h = picture.Height;
        // Pictures keep their top row first, as targets do; the window's rows run upward.
        if (m_Target.Window)
            m_Gl.BlitFramebuffer(0, 0, w, h, x, m_Target.Height - y, x + w, m_Target.Height - y - h, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        else
            m_Gl.BlitFramebuffer(0, 0, w, h, x, y, x + w, y + h, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        m_Gl.BindFramebuffer(FramebufferTarget.Framebuffer, m_Target.Framebuffer);
        PicturesCopied++;
    }

    private void BindBatch(Texture texture, Material? material)
    {
        // Upload everything first: uploads use texture unit 0.
        var main = m_Textures.Prepare(texture);
        m_Extras.Clear();
        if (material is { Textures.Count: > 0 })
            foreach (var (name, extra) in material.EnumerateTextures())
                if (!extra.IsReleased) m_Extras.Add((name, m_Textures.Prepare(extra)));
        var program = material is null ? null : m_Shaders.For(material.Shader);
        program ??= texture is YuvTexture { Packed: false } ? m_Shaders.Yuv : m_Shaders.Sprite;
        m_Gl.UseProgram(program.Handle);
        program.Set("u_ViewSize", m_Target.Width, m_Target.Height);
        program.Set("u_FlipY", m_Target.Window ? 1 : 0);
        program.Set("u_Resolution", m_Target.Width, m_Target.Height);
        program.Set("u_Time", Time);
        program.Set("u_Premultiplied", texture is Texture2D { Premultiplied: false } ? 0 : 1);
        BindUnit(0, main.Texture);
        program.SetSampler("u_Texture", 0);
        if (texture is YuvTexture { Packed: false } yuv)
        {
            BindUnit(1, main.PlaneU);
            BindUnit(2, main.PlaneV);
            program.SetSampler("u_TextureY", 0);
            program.SetSampler("u_TextureU", 1);
            program.SetSampler("u_TextureV", 2);
            program.Set("u_FullRange", yuv.FullRange ? 1 : 0);
        }
        if (material is not null) SetMaterial(program, material);
        m_BatchTexture = texture;
        m_BatchMaterial = material;
        m_BatchBound = true;
    }

    private void SetMaterial(GlProgram program, Material material)
    {
        foreach (var (name, value) in material.EnumerateFloats())
        {
            // SetColor stores "name.r" ... "name.a"; a vec4 uniform of the base name takes all four, set once at ".r".
            var color = program.ColorUniform(name);
            if (color is { } u)
            {
                if (u.Component == 0)
                    m_Gl.Uniform4(u.Location, material.GetFloat(u.R), material.GetFloat(u.G), material.GetFloat(u.B), material.GetFloat(u.A));
                continue;
            }
            program.Set(name, value);
        }
        var unit = 3;
        foreach (var (name, data) in m_Extras)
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
        if (m_CopyFramebuffer != 0) m_Gl.DeleteFramebuffer(m_CopyFramebuffer);
        m_Batch.Dispose();
        m_Meshes.Dispose();
        m_WarmUp.Dispose();
        m_Shaders.Dispose();
        m_Textures.Dispose();
    }

    // Window: the default framebuffer, whose rows run upward. ClipBase: where this target's clips start in m_Clips.
    private readonly record struct TargetState(RenderTexture? Texture, int Width, int Height, uint Framebuffer, int ClipBase, bool Window);
}
