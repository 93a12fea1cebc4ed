using Xunit;

namespace Halcyra.Game.Tests;

/// <summary>Tests that open SDL's window belong to this collection: SDL's video state is the whole process's, so they
/// run one at a time (beside the headless tests, which never touch SDL). Two windows open at once from two test threads
/// bring the test process down.</summary>
[CollectionDefinition(NAME)]
public sealed class SdlWindow
{
    public const string NAME = "SDL window";
}

/// <summary>Tests whose exact figures assume the film decoder keeps ahead of every frame (what a frame allocates): they
/// run alone, after the others, as a machine busy with them cannot promise that.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class Alone
{
    public const string NAME = "Alone";
}
