/*
 * Times loading the achievement catalogue alone and loading it plus reading both pictures of each
 * entry, so the difference is the pictures' cost. Both benchmarks use the host and path that Setup
 * prepares.
 */
using BenchmarkDotNet.Attributes;
using Halcyra.Achievements;
using Halcyra.Engine;

namespace Halcyra.Text.Bench;

/// <summary>What the achievements screen's first opening costs for its pictures: the catalogue read and every
/// entry's unlocked and locked picture decoded (later openings reuse them).</summary>
[MemoryDiagnoser]
public class AchievementPictureBenchmarks
{
    private HeadlessHost m_Host = null!;
    private string m_Catalogue = "";

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        m_Catalogue = Path.Combine(m_Host.Engine.Folders.GameDataPath, "achievements", AchievementDatabase.RESOURCE_NAME + ".json");
        // Stops before any measuring, because both benchmarks dereference the load result without
        // a null check.
        if (!File.Exists(m_Catalogue)) throw new InvalidOperationException("content/achievements not found: run scripts/setup");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public int ReadCatalogue() => AchievementDatabase.Load(m_Catalogue, m_Host.Engine.Folders.GameDataPath)!.Achievements.Count;

    [Benchmark]
    public int ReadCatalogueAndDecodeEveryPicture()
    {
        var decoded = 0;
        foreach (var entry in AchievementDatabase.Load(m_Catalogue, m_Host.Engine.Folders.GameDataPath)!.Achievements)
        {
            // Reading the property requests the picture; an entry with both adds 2, one with
            // neither adds 0.
            if (entry.Icon is not null) decoded++;
            if (entry.LockedIcon is not null) decoded++;
        }
        // Returning the count keeps the reads from being optimised away as unused.
        return decoded;
    }
}
