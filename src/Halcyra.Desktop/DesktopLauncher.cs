namespace Halcyra.Desktop;

/// <summary>Parses the command line and starts the chosen host.</summary>
public static class DesktopLauncher
{
    public static int Run(string[] args)
    {
        _ = args;
        return 0;
    }
}
