namespace Halcyra.LOOM;

/// <summary>The integers a story draws for Random nodes and shuffles.</summary>
public interface IStoryRandom
{
    /// <summary>An integer from <paramref name="minInclusive"/> up to but excluding <paramref name="maxExclusive"/>.</summary>
    int Range(int minInclusive, int maxExclusive);
}

/// <summary>The generator all stories share by default: the running engine's, or one seeded unpredictably
/// when no engine runs (tools).</summary>
public sealed class SharedStoryRandom : IStoryRandom
{
    public static readonly SharedStoryRandom Instance = new();

    private SharedStoryRandom() { }

    public int Range(int minInclusive, int maxExclusive)
    {
        var engine = Halcyra.Engine.GameEngine.CurrentOrNull;
        if (engine is not null) return engine.Random.Range(minInclusive, maxExclusive);
        return maxExclusive <= minInclusive ? minInclusive : Random.Shared.Next(minInclusive, maxExclusive);
    }
}

/// <summary>A seeded generator, so simulations and tests repeat exactly.</summary>
public sealed class SeededStoryRandom(int seed) : IStoryRandom
{
    private readonly Random m_Random = new(seed);

    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : m_Random.Next(minInclusive, maxExclusive);
}
