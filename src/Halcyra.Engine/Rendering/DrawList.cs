namespace Halcyra.Engine;

/// <summary>The drawing of one frame, collected from the render hooks and executed by the host's backend.
/// Colours multiply the texture; a null texture draws a flat colour.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> m_Commands = new();

    public IReadOnlyList<DrawCommand> Commands => m_Commands;
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Index of the first command drawn over the screen effects (the interface overlay); the count of
    /// commands when everything lies under them.</summary>
    public int OverlayStart => m_OverlayStart < 0 ? m_Commands.Count : m_OverlayStart;

    private int m_OverlayStart = -1;

    /// <summary>The commands added from now on are drawn after the screen effects.</summary>
    internal void BeginOverlay()
    {
        if (m_OverlayStart < 0) m_OverlayStart = m_Commands.Count;
    }

    internal void Reset(int width, int height)
    {
        m_OverlayStart = -1;
        m_Commands.Clear();
        Width = width;
        Height = height;
    }

    public void DrawQuad(Texture? texture, Rect destination, Color color, Material? material = null)
        => DrawQuad(texture, destination, Rect.Unit, color, material);

    /// <summary>Draws part of a texture; <paramref name="source"/> is in 0-1 texture coordinates, y down.</summary>
    public void DrawQuad(Texture? texture, Rect destination, Rect source, Color color, Material? material = null)
    {
        if (destination.Width == 0 || destination.Height == 0 || color.A <= 0 && material is null) return;
        m_Commands.Add(new DrawCommand(DrawCommandKind.Quad, texture, destination, source, color, material));
    }

    /// <summary>Draws part of a texture with a value for the second texture-coordinate channel of its corners.</summary>
    public void DrawQuad(Texture? texture, Rect destination, Rect source, Color color, Material? material, System.Numerics.Vector4 uv1)
    {
        if (destination.Width == 0 || destination.Height == 0 || color.A <= 0 && material is null) return;
        m_Commands.Add(new DrawCommand(DrawCommandKind.Quad, texture, destination, source, color, material, UV1: uv1));
    }

    public void FillRect(Rect destination, Color color) => DrawQuad(null, destination, color);

    /// <summary>Restricts drawing to a rectangle (intersected with the current one) until <see cref="PopClip"/>.</summary>
    public void PushClip(Rect clip) => m_Commands.Add(new DrawCommand(DrawCommandKind.PushClip, null, clip, default, default, null));

    public void PopClip() => m_Commands.Add(new DrawCommand(DrawCommandKind.PopClip, null, default, default, default, null));

    /// <summary>Draws into a render texture until <see cref="EndTarget"/>; positions are then in its pixels.</summary>
    public void BeginTarget(RenderTexture target, Color? clear = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        m_Commands.Add(new DrawCommand(DrawCommandKind.BeginTarget, target, new Rect(0, 0, target.Width, target.Height),
            default, default, null, clear ?? default, clear.HasValue));
        target.MarkDrawn();
    }

    /// <summary>Draws a 3D view into its render texture (with a depth buffer) before what follows samples it.</summary>
    public void DrawMeshes(MeshPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        m_Commands.Add(new DrawCommand(DrawCommandKind.Meshes, pass.Target, default, default, default, null, Pass: pass));
        pass.Target.MarkDrawn();
    }

    public void EndTarget() => m_Commands.Add(new DrawCommand(DrawCommandKind.EndTarget, null, default, default, default, null));
}
