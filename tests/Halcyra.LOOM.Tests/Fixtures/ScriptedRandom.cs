namespace Halcyra.LOOM.Tests;

/// <summary>Hands out a fixed sequence of draws (each clamped into the asked range) and records the ranges asked.</summary>
public sealed class ScriptedRandom(params int[] draws) : IStoryRandom
{
    private int m_Next;

    public List<(int Min, int Max)> Asked { get; } = new();

    public int Range(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        var draw = draws.Length == 0 ? minInclusive : draws[m_Next++ % draws.Length];
        return Math.Clamp(draw, minInclusive, Math.Max(minInclusive, maxExclusive - 1));
    }
}
