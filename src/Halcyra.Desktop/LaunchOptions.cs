using System.Globalization;

namespace Halcyra.Desktop;

/// <summary>The command line of the game executable.</summary>
public sealed record LaunchOptions
{
    public string? Scene { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public string? PlayTranscript { get; init; }
    public bool NewGame { get; init; }
    public bool FrameStats { get; init; }
    public bool Help { get; init; }

    public const string USAGE = """
        Usage: Halcyra.Desktop [options]

          --scene NAME          start in the named scene (Game, Gallery, ...) instead of the splash
          --new                 with --scene Game: start a new story instead of continuing the saved one
          --frames N            run N frames, then quit
          --screenshot FILE     with --frames: write a PNG of the window after the last frame
          --frame-stats         print frame-time percentiles when the game quits
          --headless            run without a window or sound (fixed 1/60 s frames)
          --play TRANSCRIPT     with --headless: play the story following a transcript; exit 1 at a mismatch
          --help                show this help
        """;

    /// <summary>Parses the arguments; null with an error text when they are not understood.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new LaunchOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--scene":
                    var scene = Value();
                    if (scene is null) { error = "--scene needs a scene name"; return null; }
                    o = o with { Scene = scene };
                    break;
                case "--frames":
                    var frames = Value();
                    if (frames is null || !int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    {
                        error = "--frames needs a positive number of frames";
                        return null;
                    }
                    o = o with { Frames = n };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (file is null) { error = "--screenshot needs a file name"; return null; }
                    o = o with { Screenshot = file };
                    break;
                case "--play":
                    var transcript = Value();
                    if (transcript is null) { error = "--play needs a transcript file"; return null; }
                    o = o with { PlayTranscript = transcript };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--new":
                    o = o with { NewGame = true };
                    break;
                case "--frame-stats":
                    o = o with { FrameStats = true };
                    break;
                default:
                    error = "unknown option " + a;
                    return null;
            }
        }
        if (o.Screenshot is not null && o.Frames is null) { error = "--screenshot needs --frames N"; return null; }
        if (o.Screenshot is not null && o.Headless) { error = "--screenshot needs a window (leave out --headless)"; return null; }
        if (o.PlayTranscript is not null && !o.Headless) { error = "--play runs on the headless host: add --headless"; return null; }
        return o;
    }
}
