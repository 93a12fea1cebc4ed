using System.Diagnostics;

namespace Halcyra.PlatformServices.Delivery;

/// <summary>One budget of bytes per second shared by every download in flight; 0 means no limit. Changing the rate
/// takes effect at the next chunk.</summary>
public sealed class RateLimiter(Func<long> rate)
{
    private readonly Lock m_Lock = new();
    private readonly Stopwatch m_Clock = Stopwatch.StartNew();
    private double m_Available;
    private double m_Last;

    /// <summary>How many bytes to send at a time at the current rate: about a twentieth of a second's worth.</summary>
    public int ChunkSize()
    {
        var r = rate();
        return r <= 0 ? 64 * 1024 : (int)Math.Clamp(r / 20, 512, 64 * 1024);
    }

    /// <summary>Waits until <paramref name="bytes"/> may be sent.</summary>
    public async Task TakeAsync(int bytes, CancellationToken cancel)
    {
        var r = rate();
        if (r <= 0) return;
        double wait;
        lock (m_Lock)
        {
            var now = m_Clock.Elapsed.TotalSeconds;
            // At most a quarter second of unused budget carries over, so a pause does not turn into a burst.
            m_Available = Math.Min(r / 4.0, m_Available + (now - m_Last) * r);
            m_Last = now;
            m_Available -= bytes;
            wait = m_Available >= 0 ? 0 : -m_Available / r;
        }
        if (wait > 0) await Task.Delay(TimeSpan.FromSeconds(wait), cancel).ConfigureAwait(false);
    }
}
