namespace Halcyra.ContentBuilder.Film;

/// <summary>How many films may be encoded at once right now: no more than the free memory holds (with room left for
/// the rest of the machine, and for the growth of the encodes already running), no more than the idle cores keep
/// busy, and no more than asked for. What one encode needs is learnt from the encodes that have run.</summary>
public sealed class EncodeBudget(IMachineGauge gauge, int maxJobs)
{
    /// <summary>Peak resident memory of one encode before any has been measured in this build: the demo's films peak
    /// at up to about 300 MB each (a dozen picture layers, 720p, x264 with two threads; the builder prints each film's
    /// peak), rounded up.</summary>
    public const long FIRST_BYTES_PER_ENCODE = 400L << 20;

    /// <summary>Processor cores one encode keeps busy before any has been measured.</summary>
    public const double FIRST_CORES_PER_ENCODE = 1.5;

    /// <summary>Memory left to the rest of the machine whatever the encodes would like.</summary>
    public const long RESERVE_BYTES = 1L << 30;

    /// <summary>Fewest encodes the load alone brings the build down to (one waits on its drawing while the other
    /// encodes); memory may still allow fewer.</summary>
    public const int FEWEST_BY_LOAD = 2;

    private readonly List<long> m_Peaks = new();
    private double m_CpuSeconds;
    private double m_WallSeconds;

    public IMachineGauge Gauge { get; } = gauge ?? throw new ArgumentNullException(nameof(gauge));

    public int MaxJobs { get; } = Math.Max(1, maxJobs);

    /// <summary>What one encode is expected to need at its peak: the largest measured so far with a tenth more.</summary>
    public long BytesPerEncode
    {
        get
        {
            lock (m_Peaks) return m_Peaks.Count == 0 ? FIRST_BYTES_PER_ENCODE : m_Peaks.Max() * 11 / 10;
        }
    }

    /// <summary>Cores one encode keeps busy on average, as measured so far.</summary>
    public double CoresPerEncode
    {
        get
        {
            lock (m_Peaks) return m_WallSeconds < 1 ? FIRST_CORES_PER_ENCODE : Math.Clamp(m_CpuSeconds / m_WallSeconds, 0.25, Gauge.Cores);
        }
    }

    /// <summary>The largest peak measured so far (0 before the first encode ended).</summary>
    public long LargestPeak
    {
        get
        {
            lock (m_Peaks) return m_Peaks.Count == 0 ? 0 : m_Peaks.Max();
        }
    }

    /// <summary>Learns from an encode that ended (killed ones included: they needed at least that much).</summary>
    public void Observed(long peakBytes, double cpuSeconds, double wallSeconds)
    {
        lock (m_Peaks)
        {
            if (peakBytes > 0) m_Peaks.Add(peakBytes);
            if (cpuSeconds > 0 && wallSeconds > 0)
            {
                m_CpuSeconds += cpuSeconds;
                m_WallSeconds += wallSeconds;
            }
        }
    }

    /// <summary>How many encodes may run, given the peaks reached so far by those running.</summary>
    public EncodeAllowance Decide(IReadOnlyCollection<long> runningPeaks)
    {
        ArgumentNullException.ThrowIfNull(runningPeaks);
        var running = runningPeaks.Count;
        var each = BytesPerEncode;
        var available = Gauge.AvailableBytes();
        // Those running may still grow to a full encode's peak; that memory is spoken for already.
        var growth = runningPeaks.Sum(p => Math.Max(0, each - p));
        var spare = available - RESERVE_BYTES - growth;
        var byMemory = running + (int)Math.Max(0, spare / each);
        var load = Gauge.Load();
        var cores = CoresPerEncode;
        var others = Math.Max(0, load - running * cores);
        var byLoad = Math.Max(FEWEST_BY_LOAD, (int)Math.Floor((Gauge.Cores - others) / cores));
        return new EncodeAllowance(Math.Min(MaxJobs, Math.Min(byMemory, byLoad)), byMemory, byLoad, available, load, each);
    }
}

/// <summary>One decision of the budget and what it came from.</summary>
public sealed record EncodeAllowance(int Jobs, int ByMemory, int ByLoad, long AvailableBytes, double Load, long BytesPerEncode)
{
    /// <summary>"4 at a time (memory for 9, load 35.2 on 15 cores)".</summary>
    public string Describe(int cores, int maxJobs)
    {
        var limits = $"memory for {ByMemory} ({Mb(AvailableBytes)} free, about {Mb(BytesPerEncode)} each), load {Load:0.0} on {cores} cores";
        return $"{Jobs} at a time ({limits}{(maxJobs < Math.Min(ByMemory, ByLoad) ? $", --jobs {maxJobs}" : "")})";
    }

    private static string Mb(long bytes) => bytes >= 10L << 30 ? $"{bytes / (double)(1L << 30):0} GB" : bytes >= 1L << 30 ? $"{bytes / (double)(1L << 30):0.0} GB" : $"{bytes >> 20} MB";
}
