namespace Halcyra.Engine;

/// <summary>What a <see cref="DrawCommand"/> does.</summary>
public enum DrawCommandKind
{
    Quad,
    PushClip,
    PopClip,
    BeginTarget,
    EndTarget,

    /// <summary>A 3D view (<see cref="DrawCommand.Pass"/>) drawn into its own target.</summary>
    Meshes,
}

/// <summary>One step of a frame's drawing. Positions are in pixels of the current target, y down. A quad's
/// <see cref="UV1"/> is the second texture-coordinate channel of its four corners, for shaders that read it.</summary>
public readonly record struct DrawCommand(
    DrawCommandKind Kind,
    Texture? Texture,
    Rect Destination,
    Rect Source,
    Color Color,
    Material? Material,
    Color ClearColor = default,
    bool ClearTarget = false,
    MeshPass? Pass = null,
    System.Numerics.Vector4 UV1 = default);
