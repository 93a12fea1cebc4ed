using System.Globalization;
using System.Text;

namespace Halcyra.Engine;

/// <summary>Per film opening: the pictures a film player showed and the ones it left out to keep up with the
/// sound. Kept apart from the window's redraws, which count interface changes too. Counting allocates nothing:
/// entries are made once, up to <see cref="CAPACITY"/> openings; later ones add to the totals only.</summary>
public sealed class FilmPictureTally
{
    public const int CAPACITY = 4096;

    private readonly Entry[] m_Entries = new Entry[CAPACITY];
    private int m_Count;

    /// <summary>One film opening's counts.</summary>
    public struct Entry
    {
        public string Film;
        public double FrameRate;
        public double Duration;
        public long Shown;
        public long LeftOut;
    }

    public long TotalShown { get; private set; }
    public long TotalLeftOut { get; private set; }

    /// <summary>Openings counted (those past <see cref="CAPACITY"/> included).</summary>
    public int Films { get; private set; }

    public ReadOnlySpan<Entry> Entries => m_Entries.AsSpan(0, m_Count);

    /// <summary>Starts an opening's entry; the index to count into, or -1 once the entries are full.</summary>
    public int Begin(string film)
    {
        Films++;
        if (m_Count == CAPACITY) return -1;
        m_Entries[m_Count] = new Entry { Film = film };
        return m_Count++;
    }

    public void Describe(int entry, double frameRate, double duration)
    {
        if (entry < 0 || entry >= m_Count) return;
        m_Entries[entry].FrameRate = frameRate;
        m_Entries[entry].Duration = duration;
    }

    public void CountShown(int entry)
    {
        TotalShown++;
        if (entry >= 0 && entry < m_Count) m_Entries[entry].Shown++;
    }

    public void CountLeftOut(int entry)
    {
        TotalLeftOut++;
        if (entry >= 0 && entry < m_Count) m_Entries[entry].LeftOut++;
    }

    public void Clear()
    {
        Array.Clear(m_Entries, 0, m_Count);
        m_Count = 0;
        Films = 0;
        TotalShown = TotalLeftOut = 0;
    }

    /// <summary>One line: totals, then each film with its pictures shown, left out and the pictures it holds.</summary>
    public string Summary(int mostFilms = 12)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(c, $"film pictures: {Films} film(s), {TotalShown} shown, {TotalLeftOut} left out");
        var listed = Math.Min(mostFilms, m_Count);
        for (var i = 0; i < listed; i++)
        {
            var e = m_Entries[i];
            text.Append(i == 0 ? "; " : ", ");
            text.Append(c, $"{Path.GetFileNameWithoutExtension(e.Film)} {e.Shown} shown/{e.LeftOut} left out");
            if (e.FrameRate > 0 && e.Duration > 0) text.Append(c, $" of {Math.Round(e.FrameRate * e.Duration):0} at {e.FrameRate:0.##} fps");
        }
        if (m_Count > listed) text.Append(c, $", {m_Count - listed} more");
        return text.ToString();
    }
}
