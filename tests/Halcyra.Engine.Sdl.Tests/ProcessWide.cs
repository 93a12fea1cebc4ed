using Xunit;

namespace Halcyra.Engine.Sdl.Tests;

/// <summary>Tests of what the whole process shares (SDL's window and drivers, the console, the environment, the
/// user's own data folder) belong to this collection: they run one at a time, after the tests that run side by side.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string NAME = "Process-wide";
}
