using System.Globalization;

namespace Halcyra.ContentBuilder.Film;

/// <summary>How far the films are: done, running, and the time left at the pace of the films encoded so far (in
/// seconds of film made per second of building).</summary>
public sealed class EncodeProgress(int films, double filmSeconds)
{
    private int m_Done;
    private int m_Encoded;
    private int m_Failed;
    private double m_SecondsDone;
    private double m_SecondsEncoded;

    public void Finished(double seconds, bool encoded)
    {
        m_Done++;
        m_SecondsDone += seconds;
        if (!encoded) return;
        m_Encoded++;
        m_SecondsEncoded += seconds;
    }

    public void Failed() => m_Failed++;

    /// <summary>"12 of 43 done, 4 running, about 1 min 20 s left"; the running films count as half made.</summary>
    public string Line(int running, double runningSecondsDone, TimeSpan elapsed)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{m_Done} of {films} done, {running} running");
        if (m_Failed > 0) text += string.Create(CultureInfo.InvariantCulture, $", {m_Failed} failed");
        if (m_Encoded == 0 || elapsed <= TimeSpan.Zero) return text + ", time left not known until the first film is encoded";
        var pace = m_SecondsEncoded / elapsed.TotalSeconds;
        var left = Math.Max(0, filmSeconds - m_SecondsDone - runningSecondsDone) / pace;
        return text + (left < 10 ? ", under 10 s left" : ", about " + Duration(left) + " left");
    }

    /// <summary>"1 min 20 s", "45 s", "under 10 s".</summary>
    public static string Duration(double seconds)
    {
        if (seconds < 10) return "under 10 s";
        var whole = (int)Math.Round(seconds);
        return whole < 60 ? string.Create(CultureInfo.InvariantCulture, $"{whole} s") : string.Create(CultureInfo.InvariantCulture, $"{whole / 60} min {whole % 60} s");
    }
}
