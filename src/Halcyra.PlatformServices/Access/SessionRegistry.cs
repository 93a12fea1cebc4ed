using System.Security.Cryptography;

namespace Halcyra.PlatformServices.Access;

/// <summary>The games-services sessions that sign-in hands out and the one-time tickets of the achievements screen.
/// Both expire and both are bounded in number (the oldest goes first), so a stream of sign-ins cannot grow the
/// server, and a ticket opens the screen once.</summary>
public sealed class SessionRegistry(TimeProvider clock)
{
    public const int MAX_SESSIONS = 256;
    public const int MAX_TICKETS = 32;
    public static readonly TimeSpan SESSION_IDLE = TimeSpan.FromHours(12);
    public static readonly TimeSpan TICKET_LIFETIME = TimeSpan.FromMinutes(5);

    private readonly Lock m_Lock = new();
    private readonly Dictionary<string, DateTimeOffset> m_Sessions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTimeOffset> m_Tickets = new(StringComparer.Ordinal);

    public int SessionCount { get { lock (m_Lock) return m_Sessions.Count; } }

    public int TicketCount { get { lock (m_Lock) return m_Tickets.Count; } }

    public string NewSession()
    {
        lock (m_Lock) return Add(m_Sessions, MAX_SESSIONS, clock.GetUtcNow() + SESSION_IDLE);
    }

    /// <summary>True for a live session, whose idle time starts again.</summary>
    public bool Touch(string? session)
    {
        if (string.IsNullOrEmpty(session)) return false;
        lock (m_Lock)
        {
            var now = clock.GetUtcNow();
            if (!m_Sessions.TryGetValue(session, out var until) || until <= now)
            {
                m_Sessions.Remove(session);
                return false;
            }
            m_Sessions[session] = now + SESSION_IDLE;
            return true;
        }
    }

    public string NewTicket()
    {
        lock (m_Lock) return Add(m_Tickets, MAX_TICKETS, clock.GetUtcNow() + TICKET_LIFETIME);
    }

    /// <summary>True once for a ticket that has not expired; it is gone afterwards.</summary>
    public bool Redeem(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket)) return false;
        lock (m_Lock) return m_Tickets.Remove(ticket, out var until) && until > clock.GetUtcNow();
    }

    private string Add(Dictionary<string, DateTimeOffset> table, int bound, DateTimeOffset until)
    {
        var now = clock.GetUtcNow();
        foreach (var stale in table.Where(e => e.Value <= now).Select(e => e.Key).ToList()) table.Remove(stale);
        while (table.Count >= bound) table.Remove(table.MinBy(e => e.Value).Key);
        var key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        table[key] = until;
        return key;
    }
}
