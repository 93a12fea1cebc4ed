using System.Diagnostics;

namespace Halcyra.Startup.Bench;

/// <summary>Finds what the two sides start: the game exactly as <c>scripts/play</c> starts it, and the empty window
/// built the same way.</summary>
internal static class Launches
{
    private const string GAME = "Halcyra.Desktop";
    private const string PEER = "Halcyra.Startup.Peer";
    private const string PUBLISH_STAMP = "publish.stamp";

    public static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Halcyra.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository (Halcyra.sln) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Asks <c>scripts/play</c> for its command; it runs the set-up first, so what is measured is current.</summary>
    public static Launch Game(string root)
    {
        var file = Path.GetTempFileName();
        try
        {
            var info = new ProcessStartInfo(Path.Combine(root, "scripts", "play")) { UseShellExecute = false, RedirectStandardOutput = true };
            info.Environment["HALCYRA_PLAY_COMMAND_FILE"] = file;
            using var play = Process.Start(info) ?? throw new InvalidOperationException("could not start scripts/play");
            play.StandardOutput.ReadToEnd();
            play.WaitForExit();
            if (play.ExitCode != 0) throw new InvalidOperationException("scripts/play failed with " + play.ExitCode);
            var lines = File.ReadAllLines(file).Where(l => l.Length > 0).ToList();
            if (lines.Count < 2) throw new InvalidOperationException("scripts/play named no command");
            return new Launch("the game", lines[0], lines.Skip(1).Select(a => Path.IsPathRooted(a) || !File.Exists(Path.Combine(lines[0], a)) ? a : Path.Combine(lines[0], a)).ToList());
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>The game started through <c>scripts/play</c> itself (its up-to-date check included), for long enough
    /// that the splash film shows.</summary>
    public static Launch ThroughPlay(string root) => new("scripts/play", root, [Path.Combine(root, "scripts", "play")], Frames: 90);

    /// <summary>Milliseconds that <c>scripts/play</c> takes to find everything up to date and name its command.</summary>
    public static double UpToDateCheckMs(string root)
    {
        var file = Path.GetTempFileName();
        try
        {
            var info = new ProcessStartInfo(Path.Combine(root, "scripts", "play")) { UseShellExecute = false, RedirectStandardOutput = true };
            info.Environment["HALCYRA_PLAY_COMMAND_FILE"] = file;
            var start = Stopwatch.GetTimestamp();
            using var play = Process.Start(info) ?? throw new InvalidOperationException("could not start scripts/play");
            play.StandardOutput.ReadToEnd();
            play.WaitForExit();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (play.ExitCode != 0) throw new InvalidOperationException("scripts/play failed with " + play.ExitCode);
            return ms;
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>The empty window, started the same way as the game: the same launcher and build configuration.</summary>
    public static Launch Peer(string root, Launch game)
    {
        var program = game.Command.Select((a, i) => (a, i)).FirstOrDefault(p => Path.GetFileName(p.a).StartsWith(GAME, StringComparison.Ordinal));
        if (program.a is null) throw new InvalidOperationException("the game's command names no " + GAME + " program");
        var gameFolder = Path.GetDirectoryName(program.a)!;
        string peerFolder;
        if (File.Exists(Path.Combine(gameFolder, PUBLISH_STAMP)))
        {
            // Published by scripts/publish: the peer is published by it too, into the folder of the same form.
            peerFolder = Path.Combine(root, Path.GetRelativePath(root, gameFolder).Replace(GAME, PEER, StringComparison.Ordinal));
            Publish(root, Path.Combine("bench", PEER, PEER + ".csproj"), peerFolder);
        }
        else
        {
            // bin/<configuration>/<framework> of the solution's build -> the peer's build output of the same configuration.
            peerFolder = Path.Combine(root, "bench", PEER, Path.GetRelativePath(Path.Combine(root, "src", GAME), gameFolder));
        }
        var peerProgram = Path.Combine(peerFolder, Path.GetFileName(program.a).Replace(GAME, PEER, StringComparison.Ordinal));
        if (!File.Exists(peerProgram)) throw new InvalidOperationException(peerProgram + " is missing: build the solution (scripts/setup)");
        var command = game.Command.ToList();
        command[program.i] = peerProgram;
        return new Launch("the empty window", root, command);
    }

    private static void Publish(string root, string project, string folder)
    {
        var info = new ProcessStartInfo(Path.Combine(root, "scripts", "publish")) { UseShellExecute = false, WorkingDirectory = root };
        info.ArgumentList.Add(project);
        info.ArgumentList.Add(folder);
        using var publish = Process.Start(info) ?? throw new InvalidOperationException("could not start scripts/publish");
        publish.WaitForExit();
        if (publish.ExitCode != 0) throw new InvalidOperationException("scripts/publish failed with " + publish.ExitCode + " for " + project);
    }
}
