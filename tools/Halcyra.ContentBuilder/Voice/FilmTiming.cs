using Halcyra.LOOM;

namespace Halcyra.ContentBuilder.Voice;

/// <summary>A film's length and line timings, laid out so that speech and the node's choice window both fit.</summary>
public sealed class FilmTiming
{
    public const double FirstLine = 1.2;
    public const double Gap = 0.7;
    public const double Tail = 3.0;

    /// <summary>The shortest credits film: long enough for the game's roll to be read at an easy pace.</summary>
    public const double CreditsLength = 20.0;

    public required string Film { get; init; }
    public required double Length { get; init; }
    public required bool Loop { get; init; }
    public required IReadOnlyList<LineTiming> Lines { get; init; }

    /// <summary>Lays the lines out one after another and sizes the film for the node that plays it.</summary>
    public static FilmTiming Plan(string film, NodeData? node, IReadOnlyList<(string Speaker, string Voice, double Duration)> lines,
        double minimumLength = 0)
    {
        var timings = new List<LineTiming>();
        var cursor = FirstLine;
        for (var i = 0; i < lines.Count; i++)
        {
            timings.Add(new LineTiming(i, lines[i].Speaker, cursor, cursor + lines[i].Duration, lines[i].Voice));
            cursor += lines[i].Duration + Gap;
        }
        var speechEnd = timings.Count == 0 ? 0 : timings[^1].End;
        var loop = node?.VideoLoop ?? false;
        double length;
        if (loop)
        {
            // Even whole seconds, so that blinking and drifting layers repeat seamlessly.
            length = Math.Max(8, 2 * Math.Ceiling((speechEnd + 3) / 2));
        }
        else
        {
            length = Math.Max(Math.Max(6, minimumLength), speechEnd + Tail);
            if (node is not null && node.Links.Length > 0)
            {
                var duration = node.ChoiceDurationOverride ? node.ChoiceDuration / 1000 : 5.0;
                // A window authored at 0 sits at the end of the film: the speech comes first, then the whole window.
                var need = node.ChoiceStartTime <= 0 ? speechEnd + 0.5 + duration + 1.0 : node.ChoiceStartTime / 1000 + duration + 1.0;
                length = Math.Max(length, need + 0.5);
            }
            length = Math.Ceiling(length * 10) / 10;
        }
        return new FilmTiming { Film = film, Length = length, Loop = loop, Lines = timings };
    }
}
