namespace Halcyra.Engine;

/// <summary>A CPU-side RGBA8 picture (row 0 at the top), uploaded to the GPU when its version changes.</summary>
public sealed class Texture2D : Texture
{
    public Texture2D(string name, int width, int height, bool premultiplied = false) : base(name, width, height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive");
        m_Pixels = new byte[width * height * 4];
        Premultiplied = premultiplied;
    }

    private Texture2D(string name, int width, int height, Func<byte[]> decode) : base(name, width, height)
    {
        m_Pixels = [];
        m_Decode = m_Redecode = decode;
    }

    private byte[] m_Pixels;
    private volatile Func<byte[]>? m_Decode;
    // Makes the pixels again after they were let go; null once they were changed and exist nowhere else.
    private Func<byte[]>? m_Redecode;
    private readonly object m_DecodeLock = new();

    /// <summary>A picture whose pixels are made by <paramref name="decode"/> (RGBA, straight alpha, width x height)
    /// the first time anything asks for them: a game's pictures are loaded with their scenes, and most are not
    /// shown for a long while, if at all.</summary>
    public static Texture2D Deferred(string name, int width, int height, Func<byte[]> decode)
    {
        ArgumentNullException.ThrowIfNull(decode);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive");
        return new Texture2D(name, width, height, decode);
    }

    /// <summary>True until the pixels of a <see cref="Deferred"/> picture are first asked for.</summary>
    public bool PixelsPending => m_Decode is not null;

    public byte[] Pixels
    {
        get
        {
            if (m_Decode is not null) Decode();
            return m_Pixels;
        }
    }

    [ThreadStatic] private static int t_Decodes;

    /// <summary>How many deferred pictures this thread has decoded: what a frame on the main thread paid for.</summary>
    public static int DecodesOnThisThread => t_Decodes;

    private void Decode()
    {
        lock (m_DecodeLock)
        {
            if (m_Decode is not { } decode) return;
            t_Decodes++;
            var pixels = decode();
            if (pixels.Length < Width * Height * 4) throw new InvalidOperationException($"The picture {Name} decoded to too few pixels");
            m_Pixels = pixels;
            m_Decode = null;
        }
    }

    /// <summary>Lets the pixels go once the renderer holds its own copy of them, when they can be made again
    /// (a <see cref="Deferred"/> picture that nothing changed): every shown picture would otherwise be held twice.
    /// <see cref="Pixels"/> decodes them again for whatever asks later. False when they were kept.</summary>
    public bool ReleaseUploadedPixels()
    {
        lock (m_DecodeLock)
        {
            if (m_Redecode is null || m_Decode is not null) return false;
            m_Pixels = [];
            m_Decode = m_Redecode;
            return true;
        }
    }

    /// <summary>True when colour is already multiplied by alpha (text and Skia output).</summary>
    public bool Premultiplied { get; set; }

    /// <summary>Replaces the contents (and size).</summary>
    public void SetPixels(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length < width * height * 4) throw new ArgumentException("Pixel buffer too small", nameof(rgba));
        lock (m_DecodeLock)
        {
            m_Pixels = rgba;
            m_Decode = m_Redecode = null;
        }
        Width = width;
        Height = height;
        Touch();
    }

    /// <summary>Marks in-place edits of <see cref="Pixels"/> for upload.</summary>
    public void Apply()
    {
        m_Redecode = null;
        Touch();
    }

    public void Fill(Color c)
    {
        byte r = (byte)(c.R * 255), g = (byte)(c.G * 255), b = (byte)(c.B * 255), a = (byte)(c.A * 255);
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
        }
        m_Redecode = null;
        Touch();
    }

    private static Texture2D? s_White;

    /// <summary>A 1x1 white texture for flat-coloured quads.</summary>
    public static Texture2D White
    {
        get
        {
            if (s_White is null)
            {
                s_White = new Texture2D("White", 1, 1);
                s_White.Fill(Color.White);
            }
            return s_White;
        }
    }
}
