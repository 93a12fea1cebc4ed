namespace Halcyra.Engine.Film.Tests;

/// <summary>The committed test films and scratch copies made from them.</summary>
internal static class Fixtures
{
    public static string Films { get; } = Find();

    public static string Film(string name) => Path.Combine(Films, name);

    /// <summary>A temporary file with the given bytes; deleted at process exit is not needed (temp folder).</summary>
    public static string Scratch(string name, byte[] bytes)
    {
        var dir = Path.Combine(Path.GetTempPath(), "halcyra-film-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "fixtures", "films");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("tests/fixtures/films not found above " + AppContext.BaseDirectory);
    }
}
