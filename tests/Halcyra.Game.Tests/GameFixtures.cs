namespace Halcyra.Game.Tests;

/// <summary>The test fixture folders of the repository.</summary>
internal static class GameFixtures
{
    /// <summary>Small broken files that once crashed a reader.</summary>
    public static string Faults { get; } = Find(Path.Combine("tests", "fixtures", "faults"));

    private static string Find(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException(relative + " not found above " + AppContext.BaseDirectory);
    }
}
