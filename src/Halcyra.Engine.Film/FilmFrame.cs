namespace Halcyra.Engine.Film;

/// <summary>One decoded picture waiting to be shown: tightly packed Y, U and V planes and its place on the
/// playback timeline. Buffers are reused through <see cref="FilmFramePool"/>.</summary>
internal sealed class FilmFrame
{
    public byte[] Y = [];
    public byte[] U = [];
    public byte[] V = [];
    public int Width;
    public int Height;
    public bool FullRange;

    /// <summary>Seconds inside the film.</summary>
    public double SourceTime;

    /// <summary>Seconds on the playback timeline (source time plus the length of the loops already played).</summary>
    public double Time;

    public double Duration;
    public double LoopOffset;

    /// <summary>The seek generation it was decoded for; older ones are dropped.</summary>
    public int Generation;

    public double End => Time + Duration;

    public void EnsureSize(int width, int height)
    {
        Width = width;
        Height = height;
        var cw = (width + 1) / 2;
        var ch = (height + 1) / 2;
        if (Y.Length != width * height) Y = new byte[width * height];
        if (U.Length != cw * ch) U = new byte[cw * ch];
        if (V.Length != cw * ch) V = new byte[cw * ch];
    }
}

/// <summary>Recycles frame buffers so steady playback allocates nothing.</summary>
internal sealed class FilmFramePool
{
    private readonly Stack<FilmFrame> m_Free = new();

    public FilmFrame Rent()
    {
        lock (m_Free) return m_Free.Count > 0 ? m_Free.Pop() : new FilmFrame();
    }

    public void Return(FilmFrame? frame)
    {
        if (frame is null) return;
        lock (m_Free) { if (m_Free.Count < 4) m_Free.Push(frame); }
    }
}
