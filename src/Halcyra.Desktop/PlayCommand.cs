using Halcyra.Engine;

namespace Halcyra.Desktop;

/// <summary>Plays the story on the headless host following a transcript.</summary>
public static class PlayCommand
{
    public static int Run(HeadlessHost host, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        Console.Error.WriteLine("Halcyra.Desktop: the transcript player is not available in this build");
        return 2;
    }
}
