namespace Halcyra.Engine;

/// <summary>A GPU picture that draw passes render into; resized in place.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(string name, int width, int height) : base(name, Math.Max(1, width), Math.Max(1, height)) { }

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Touch();
    }

    /// <summary>Marks new contents (a pass drew into it).</summary>
    public void MarkDrawn() => Touch();
}
