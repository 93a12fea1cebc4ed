/*
 * Collects the problems that check steps report and builds the typed ids those problems name.
 * Fault and Warn wrap their arguments in a Finding and append it to one private list, while Add
 * takes a finding built elsewhere, for example one with a line and column. Faults and Warnings
 * filter that same list on each enumeration, so findings added later show up too. The Id
 * shorthands fix the kind word that Finding.Where prints before the id.
 */
namespace Halcyra.StoryTool.Check;

/// <summary>The findings of one check run, in the order they were found.</summary>
public sealed class Findings
{
    private readonly List<Finding> m_All = [];

    public IReadOnlyList<Finding> All => m_All;

    public IEnumerable<Finding> Faults => m_All.Where(f => f.Severity == FindingSeverity.Fault);

    public IEnumerable<Finding> Warnings => m_All.Where(f => f.Severity == FindingSeverity.Warning);

    public void Add(Finding finding) => m_All.Add(finding);

    /// <summary>
    /// Called without ids, params passes an empty array, so the finding's Where is an empty string.
    /// </summary>
    public void Fault(string code, string file, string problem, string fix, params FindingId[] ids)
        => m_All.Add(new Finding(FindingSeverity.Fault, code, file, ids, problem, fix));

    public void Warn(string code, string file, string problem, string fix, params FindingId[] ids)
        => m_All.Add(new Finding(FindingSeverity.Warning, code, file, ids, problem, fix));
}

/// <summary>Shorthands for the records findings name.</summary>
internal static class Id
{
    public static FindingId Chapter(string id) => new("chapter", id);
    public static FindingId Node(string id) => new("node", id);
    public static FindingId Link(string id) => new("link", id);
    public static FindingId Key(string id) => new("key", id);
    public static FindingId Language(string id) => new("language", id);
    public static FindingId Film(string id) => new("film", id);
    public static FindingId Pack(string id) => new("pack", id);
    public static FindingId Asset(string id) => new("asset", id);
    public static FindingId Entry(string id) => new("entry", id);
    public static FindingId Achievement(string id) => new("achievement", id);
    public static FindingId Event(string id) => new("event", id);
    public static FindingId Hotspot(string id) => new("hotspot", id);
}
