using Xunit;

namespace Halcyra.Engine.Tests;

/// <summary>Tests that count the bytes their own thread allocates to the byte: they run alone, after the others. With
/// other engines stepping in the same process the count picks up a few hundred bytes to a few kilobytes now and then
/// (seen in about one run in seven on a loaded machine), which a single engine never shows.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class Alone
{
    public const string NAME = "Alone";
}
