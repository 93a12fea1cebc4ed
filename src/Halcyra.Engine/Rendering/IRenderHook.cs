namespace Halcyra.Engine;

/// <summary>Something that draws each frame. Lower <see cref="RenderOrder"/> draws first (further back).</summary>
public interface IRenderHook
{
    int RenderOrder { get; }
    void Render(DrawList list);
}
