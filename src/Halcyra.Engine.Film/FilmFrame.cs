using Halcyra.Engine.Film.Native;

namespace Halcyra.Engine.Film;

/// <summary>One decoded picture waiting to be shown, and its place on the playback timeline. The planes are the
/// decoder's own picture (no copy) until it is shown: showing copies them into the player's texture and gives
/// the picture back to the decoder, so a frame holds memory only while it waits in the queue. The timeline
/// fields stay valid after that.</summary>
internal sealed unsafe class FilmFrame(FilmFramePool pool)
{
    private IntPtr m_Picture;
    private byte* m_Y, m_U, m_V;
    private int m_YStride, m_UStride, m_VStride;

    public int Width;
    public int Height;
    public bool FullRange;

    /// <summary>BGRA already scaled on the worker (one plane) instead of YUV planes.</summary>
    public bool Packed;

    /// <summary>Seconds inside the film.</summary>
    public double SourceTime;

    /// <summary>Seconds on the playback timeline (source time plus the length of the loops already played).</summary>
    public double Time;

    public double Duration;
    public double LoopOffset;

    /// <summary>The seek generation it was decoded for; older ones are dropped.</summary>
    public int Generation;

    public double End => Time + Duration;

    /// <summary>True while it holds a decoded picture.</summary>
    public bool HasPicture => m_Picture != IntPtr.Zero;

    /// <summary>Takes ownership of a picture taken from the decoder (the previous one, if any, is given back).</summary>
    public void Attach(IntPtr picture, in FilmNative.VideoFrame v)
    {
        ReleasePicture();
        m_Picture = picture;
        pool.PictureTaken();
        m_Y = v.Y;
        m_U = v.U;
        m_V = v.V;
        m_YStride = v.YStride;
        m_UStride = v.UStride;
        m_VStride = v.VStride;
        Width = v.Width;
        Height = v.Height;
        FullRange = v.FullRange != 0;
        Packed = v.Packed != 0;
    }

    /// <summary>Gives the picture back to the decoder; the timeline fields stay.</summary>
    public void ReleasePicture()
    {
        if (m_Picture == IntPtr.Zero) return;
        FilmNative.FreeFrame(m_Picture);
        m_Picture = IntPtr.Zero;
        m_Y = m_U = m_V = null;
        pool.PictureGiven();
    }

    /// <summary>Copies the picture into a texture of its size and gives the picture back to the decoder.</summary>
    public void CopyTo(YuvTexture texture)
    {
        if (!HasPicture) return;
        if (texture.Width != Width || texture.Height != Height)
            throw new ArgumentException($"a {Width}x{Height} picture does not fit a {texture.Width}x{texture.Height} texture", nameof(texture));
        texture.FullRange = FullRange;
        CopyPlane(m_Y, m_YStride, texture.Y, Width, Height);
        CopyPlane(m_U, m_UStride, texture.U, texture.ChromaWidth, texture.ChromaHeight);
        CopyPlane(m_V, m_VStride, texture.V, texture.ChromaWidth, texture.ChromaHeight);
        texture.Apply();
        ReleasePicture();
    }

    /// <summary>Lends the picture to a texture, which shows it in place and gives it back to the pool once it is
    /// done with it; this record no longer holds it (its timeline fields stay).</summary>
    public void ShowOn(YuvTexture texture)
    {
        if (!HasPicture) return;
        var picture = m_Picture;
        var planes = new YuvPlanes((IntPtr)m_Y, m_YStride, (IntPtr)m_U, m_UStride, (IntPtr)m_V, m_VStride);
        m_Picture = IntPtr.Zero;
        m_Y = m_U = m_V = null;
        pool.PictureLent(picture);
        texture.ShowLent(Width, Height, FullRange, planes, picture, pool, Packed);
    }

    private static void CopyPlane(byte* source, int stride, byte[] target, int width, int height)
    {
        fixed (byte* dst = target)
        {
            if (stride == width)
            {
                Buffer.MemoryCopy(source, dst, target.Length, (long)width * height);
                return;
            }
            for (var row = 0; row < height; row++)
                Buffer.MemoryCopy(source + (long)row * stride, dst + (long)row * width, width, width);
        }
    }
}

/// <summary>Recycles frame records (the pictures themselves belong to the decoder) so steady playback allocates
/// nothing; a record returned here gives its picture back first. Pictures lent to a texture come back here, each
/// exactly once. Counts what it hands out, for tests.</summary>
internal sealed class FilmFramePool : IYuvPictureOwner
{
    private const int KEEP = 8;

    private readonly Stack<FilmFrame> m_Free = new();
    private readonly HashSet<IntPtr> m_Lent = new();
    private int m_Pictures;
    private int m_Created;

    public FilmFrame Rent()
    {
        lock (m_Free)
        {
            if (m_Free.Count > 0) return m_Free.Pop();
            m_Created++;
            return new FilmFrame(this);
        }
    }

    public void Return(FilmFrame? frame)
    {
        if (frame is null) return;
        frame.ReleasePicture();
        lock (m_Free) { if (m_Free.Count < KEEP) m_Free.Push(frame); }
    }

    /// <summary>Decoded pictures held by this pool's records (queued, or finished by the worker and waiting).</summary>
    public int PicturesHeld => Volatile.Read(ref m_Pictures);

    /// <summary>Records made so far (the rest were reused).</summary>
    public int Created
    {
        get { lock (m_Free) return m_Created; }
    }

    /// <summary>Pictures lent to a texture and not given back yet.</summary>
    public int PicturesLent
    {
        get { lock (m_Lent) return m_Lent.Count; }
    }

    /// <summary>Pictures given back twice or never lent (a fault: the first give-back freed it).</summary>
    public int UnknownGiveBacks { get; private set; }

    internal void PictureLent(IntPtr picture)
    {
        lock (m_Lent) m_Lent.Add(picture);
        PictureGiven();
    }

    public void GiveBack(IntPtr picture)
    {
        lock (m_Lent)
        {
            if (!m_Lent.Remove(picture))
            {
                UnknownGiveBacks++;
                return;
            }
        }
        FilmNative.FreeFrame(picture);
    }

    internal void PictureTaken() => Interlocked.Increment(ref m_Pictures);

    internal void PictureGiven() => Interlocked.Decrement(ref m_Pictures);
}
