using Xunit;

namespace Halcyra.ContentBuilder.Tests;

/// <summary>Tests that run a build in this process belong to this collection: its progress display is the whole
/// process's console, which shows one at a time, so they run one at a time, after the tests that run side by side.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string NAME = "Process-wide";
}
