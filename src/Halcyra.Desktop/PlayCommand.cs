using Halcyra.Game.Testing;

namespace Halcyra.Desktop;

/// <summary>Plays the story on the headless host following a transcript (the player makes its own host).</summary>
public static class PlayCommand
{
    public static int Run(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return TranscriptPlayer.Run(options.PlayTranscript!, Console.Out);
    }
}
