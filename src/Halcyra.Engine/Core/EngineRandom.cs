namespace Halcyra.Engine;

/// <summary>The engine's pseudo-random generator; seeded per engine so headless runs repeat.</summary>
public sealed class EngineRandom
{
    private Random m_Random;

    public EngineRandom(int seed) => m_Random = new Random(seed);

    public void Reseed(int seed) => m_Random = new Random(seed);

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : m_Random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)m_Random.NextDouble() * (max - min);

    public double Value => m_Random.NextDouble();
}
