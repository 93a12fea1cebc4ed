namespace Halcyra.Engine;

/// <summary>A film frame as three 8-bit planes (Y full size, U and V at half width and height, BT.709 limited
/// range). The backend uploads the planes and converts to colour in a shader.</summary>
public sealed class YuvTexture : Texture
{
    public YuvTexture(string name, int width, int height) : base(name, width, height)
    {
        Allocate(width, height);
    }

    public byte[] Y { get; private set; } = [];
    public byte[] U { get; private set; } = [];
    public byte[] V { get; private set; } = [];
    public int ChromaWidth => (Width + 1) / 2;
    public int ChromaHeight => (Height + 1) / 2;

    /// <summary>Full-range (JPEG) rather than limited-range (TV) levels.</summary>
    public bool FullRange { get; set; }

    private void Allocate(int width, int height)
    {
        Width = width;
        Height = height;
        Y = new byte[width * height];
        U = new byte[ChromaWidth * ChromaHeight];
        V = new byte[ChromaWidth * ChromaHeight];
    }

    /// <summary>Copies a frame in (reallocating on a size change) and marks it for upload.</summary>
    public void SetFrame(int width, int height, ReadOnlySpan<byte> y, ReadOnlySpan<byte> u, ReadOnlySpan<byte> v)
    {
        if (width != Width || height != Height) Allocate(width, height);
        y[..Y.Length].CopyTo(Y);
        u[..U.Length].CopyTo(U);
        v[..V.Length].CopyTo(V);
        Touch();
    }

    /// <summary>Marks in-place plane edits for upload.</summary>
    public void Apply() => Touch();
}
