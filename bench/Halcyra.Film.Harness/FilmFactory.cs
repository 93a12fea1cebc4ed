/*
 * Finds the repository, has its script render test films into a folder, and bundles films into a
 * zip there. Make and the headless comparison both start their programs through Run, which waits
 * for the end and throws on a non-zero exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;

namespace Halcyra.Film.Harness;

/// <summary>Makes the harness's films with the repository's test-film script (once; kept in a temporary folder)
/// and packs the sequence films into a zip of stored entries, as the game's packs are.</summary>
internal sealed class FilmFactory(string repository, string folder)
{
    public string Folder { get; } = folder;

    public static string FindRepository()
    {
        // Climbs from the program's own folder to the root, so it works from any build output
        // folder inside the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tools", "films", "make-film.sh"))) return dir.FullName;
        throw new DirectoryNotFoundException("tools/films/make-film.sh not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A film made once: seconds, size, gop, id, audio rate.</summary>
    public string Make(string name, double seconds, string size, int gop, int id, int audioRate)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name + ".mp4");
        // Reuse goes by name alone: a film with other settings needs another name. An empty file
        // counts as missing.
        if (File.Exists(path) && new FileInfo(path).Length > 0) return path;
        var script = Path.Combine(repository, "tools", "films", "make-film.sh");
        var c = CultureInfo.InvariantCulture;
        Run(script, string.Join(' ', Quote(path), seconds.ToString(c), size, "30", gop.ToString(c), id.ToString(c), "yes", audioRate.ToString(c)));
        return path;
    }

    public string Pack(string name, IEnumerable<string> films)
    {
        var path = Path.Combine(Folder, name + ".zip");
        // Create mode throws when the file exists, while Delete does nothing when it is absent.
        File.Delete(path);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var film in films) zip.CreateEntryFromFile(film, Path.GetFileName(film), CompressionLevel.NoCompression);
        return path;
    }

    public static string Run(string file, string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo(file, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        // Both pipes are drained at once; reading them one after the other could block for ever
        // once the child fills the second.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {arguments} failed: {error}");
        // Standard error comes along on success too, because GNU time prints its figures there.
        return output.Result + error;
    }

    private static string Quote(string s) => "\"" + s + "\"";
}
