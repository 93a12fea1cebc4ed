/*
 * Locates the fault fixtures by walking up from the test binaries' directory until a parent
 * contains tests/fixtures/faults.
 */
namespace Halcyra.Core.Tests;

/// <summary>The small broken files under tests/fixtures/faults that once crashed a reader.</summary>
internal static class FaultFixtures
{
    /// <summary>
    /// Resolved once during type initialisation, so a missing folder surfaces as a
    /// TypeInitializationException on first use.
    /// </summary>
    public static string Folder { get; } = Find();

    public static string PathOf(string name) => Path.Combine(Folder, name);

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
