/*
 * Holds the running totals that CrashRun adds to after each kill and prints them as one block of
 * text.
 */
using System.Globalization;

namespace Halcyra.SaveCrashHarness;

/// <summary>The harness's figures.</summary>
internal sealed class CrashReport
{
    public int Seed;
    public string Folder = "";
    public int Kills;
    public long ChildSaves;
    /// <summary>
    /// Highest save number reported so far, -1 before any. ChildSaves grows by the rise in it, so
    /// going from -1 to 41 adds 42.
    /// </summary>
    public long LastSeq = -1;
    public int ChildErrors;
    public int RecordsChecked;
    public int Torn;
    public int Lost;
    public int LeftoversCleared;
    /// <summary>
    /// Stays null until the kill rounds are over.
    /// </summary>
    public LatencyResult? Latency;

    public string ToString(IFormatProvider culture) => string.Create(culture, $"""
        seed {Seed}, folder {Folder}
        kills: {Kills}
        record pairs saved by the children: {ChildSaves}
        records checked: {RecordsChecked}
        torn records: {Torn}
        lost records: {Lost}
        child errors: {ChildErrors}
        loads that cleared a killed write's temporary file: {LeftoversCleared}
        {Latency}
        """);

    public override string ToString() => ToString(CultureInfo.InvariantCulture);
}
