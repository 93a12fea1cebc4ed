using Halcyra.Engine;

namespace Halcyra.Game.Testing;

/// <summary>Where and how a transcript is played.</summary>
public sealed record TranscriptPlayOptions
{
    /// <summary>Runs on each new engine before the game's content is registered: the host's film decoder, say
    /// (without one every film reports that it cannot play).</summary>
    public Action<GameEngine>? SetUpEngine { get; init; }

    /// <summary>Makes the host for each start of the program over the given user folders (headless when null).</summary>
    public Func<AppFolders, ITranscriptHost>? HostFactory { get; init; }

    /// <summary>A folder for PNGs of the moments worth looking at (hosts with a picture only); none when null.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>Press choice buttons with a mouse click through the event system (else as a pad's submit does).</summary>
    public bool PressWithPointer { get; init; }

    /// <summary>Show the desktop overlay layout instead of the phone one.</summary>
    public bool DesktopLayout { get; init; }

    /// <summary>Also save the first frame of every node's film and a picture of its choices.</summary>
    public bool ScreenshotEveryNode { get; init; }

    /// <summary>The developer debug mode (its menu, overlay and skipping on every node) is on.</summary>
    public bool DebugMode { get; init; }

    /// <summary>The user folders of every start of the program, kept after the play; a temporary folder, removed at
    /// the end, when null.</summary>
    public AppFolders? Folders { get; init; }

    /// <summary>The content folder to play (a built game folder) when <see cref="Folders"/> is not given.</summary>
    public string? ContentPath { get; init; }

    /// <summary>The device language the program starts with ("ar-SA", "ja-JP"...); the host's own when null.</summary>
    public string? Language { get; init; }

    /// <summary>The least text size in percent every start of the program draws with, whatever its options say.</summary>
    public int TextSize { get; init; } = 100;

    /// <summary>Every start of the program draws in high contrast, whatever its options say.</summary>
    public bool HighContrast { get; init; }

    /// <summary>At a tour stop with audit findings, print them and go on to the next stop (the run still fails at its
    /// end) instead of stopping there.</summary>
    public bool AuditKeepsGoing { get; init; }

    /// <summary>Where a mismatch or an unreadable transcript is reported (the play's own output when null).</summary>
    public TextWriter? Errors { get; init; }
}
