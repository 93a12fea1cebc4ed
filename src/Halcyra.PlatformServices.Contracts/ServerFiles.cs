namespace Halcyra.PlatformServices.Contracts;

/// <summary>Where a server started by hand keeps its data, and the token it made when it was given none, so that a
/// game of the same user finds it.</summary>
public static class ServerFiles
{
    public const string TOKEN_FILE = "token";

    public static string DefaultDataFolder()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "Halcyra", "PlatformServices");
    }

    /// <summary>The token in a data folder's token file, or null when there is none.</summary>
    public static string? ReadToken(string dataFolder)
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(dataFolder, TOKEN_FILE)).Trim();
            return text.Length > 0 ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the token file readable and writable by this user only, whole or not at all.</summary>
    public static string WriteToken(string dataFolder, string token)
    {
        Directory.CreateDirectory(dataFolder);
        var path = Path.Combine(dataFolder, TOKEN_FILE);
        var temp = path + "." + Environment.ProcessId + ".writing";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.WriteLine(token);
        }
        File.Move(temp, path, overwrite: true);
        return path;
    }
}
