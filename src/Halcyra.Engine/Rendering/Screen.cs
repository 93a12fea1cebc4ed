namespace Halcyra.Engine;

/// <summary>Static view of the current display.</summary>
public static class Screen
{
    public static int Width => GameEngine.Current.Display.Width;
    public static int Height => GameEngine.Current.Display.Height;
    public static FullScreenMode Mode => GameEngine.Current.Display.Mode;
}
