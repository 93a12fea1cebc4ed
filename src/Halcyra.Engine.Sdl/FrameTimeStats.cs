namespace Halcyra.Engine.Sdl;

/// <summary>Recent frame times in milliseconds, with percentiles for reports.</summary>
public sealed class FrameTimeStats(int capacity = 100_000)
{
    // Room for a minute of frames from the start, so the list does not grow (allocate) while a game begins.
    private readonly List<double> m_Samples = new(Math.Min(Math.Max(1, capacity), 4096));
    private int m_Next;

    public int Capacity { get; } = Math.Max(1, capacity);

    /// <summary>The kept samples, oldest first once the buffer wrapped.</summary>
    public IReadOnlyList<double> Samples => m_Samples.Count < Capacity ? m_Samples : [.. m_Samples.Skip(m_Next), .. m_Samples.Take(m_Next)];

    public int Count => m_Samples.Count;

    public void Add(double milliseconds)
    {
        if (m_Samples.Count < Capacity) m_Samples.Add(milliseconds);
        else m_Samples[m_Next] = milliseconds;
        m_Next = (m_Next + 1) % Capacity;
    }

    public void Clear()
    {
        m_Samples.Clear();
        m_Next = 0;
    }

    public double Median => Percentile(50);

    /// <summary>The sample below which <paramref name="percent"/> of the last <paramref name="lastN"/> samples
    /// (all when 0) fall, by linear interpolation; NaN when there are none.</summary>
    public double Percentile(double percent, int lastN = 0)
    {
        var all = Samples;
        var take = lastN <= 0 ? all.Count : Math.Min(lastN, all.Count);
        if (take == 0) return double.NaN;
        var sorted = all.Skip(all.Count - take).Order().ToArray();
        var rank = Math.Clamp(percent, 0, 100) / 100 * (sorted.Length - 1);
        var lo = (int)Math.Floor(rank);
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }
}
