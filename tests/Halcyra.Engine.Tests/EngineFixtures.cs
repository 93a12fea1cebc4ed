/*
 * Finds the folder of broken test files by walking up from the test binaries' folder to the first
 * parent that contains it.
 */
namespace Halcyra.Engine.Tests;

/// <summary>The small broken files under tests/fixtures/faults that once crashed a reader.</summary>
internal static class EngineFixtures
{
    /// <summary>
    /// Searched once, when the type is initialised; a failed search reaches the caller as a
    /// TypeInitializationException around the one thrown below.
    /// </summary>
    public static string Faults { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "fixtures", "faults");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("tests/fixtures/faults not found above " + AppContext.BaseDirectory);
    }
}
