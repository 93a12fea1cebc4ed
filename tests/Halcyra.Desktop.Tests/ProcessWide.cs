using Xunit;

namespace Halcyra.Desktop.Tests;

/// <summary>Tests of what the whole process shares (SDL's window and drivers, the console, the environment, the
/// user's own data folder, the game started as a program that plays in real time) belong to this collection: they run one
/// at a time, after the tests that run side by side.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string NAME = "Process-wide";
}
