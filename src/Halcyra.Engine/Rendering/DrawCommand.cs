namespace Halcyra.Engine;

/// <summary>What a <see cref="DrawCommand"/> does.</summary>
public enum DrawCommandKind
{
    Quad,
    PushClip,
    PopClip,
    BeginTarget,
    EndTarget,
}

/// <summary>One step of a frame's drawing. Positions are in pixels of the current target, y down.</summary>
public readonly record struct DrawCommand(
    DrawCommandKind Kind,
    Texture? Texture,
    Rect Destination,
    Rect Source,
    Color Color,
    Material? Material,
    Color ClearColor = default,
    bool ClearTarget = false);
