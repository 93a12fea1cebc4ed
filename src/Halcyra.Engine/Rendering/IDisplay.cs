namespace Halcyra.Engine;

/// <summary>How the window fills the screen.</summary>
public enum FullScreenMode
{
    Windowed = 0,
    FullScreenWindow = 1,
    ExclusiveFullScreen = 2,
}

/// <summary>A display mode: size and refresh rate.</summary>
public readonly record struct Resolution(int Width, int Height, float RefreshRate);

/// <summary>The window and the screens it can be on. The desktop host answers for real; headless is fixed.</summary>
public interface IDisplay
{
    int Width { get; }
    int Height { get; }
    FullScreenMode Mode { get; }
    IReadOnlyList<Resolution> Resolutions { get; }
    IReadOnlyList<string> Displays { get; }
    int CurrentDisplay { get; }

    /// <summary>The window's title.</summary>
    string Title { get; set; }

    void SetResolution(int width, int height, FullScreenMode mode);
    void SetMode(FullScreenMode mode);
    void MoveToDisplay(int index);
}

/// <summary>A fixed-size display for the headless host.</summary>
public sealed class HeadlessDisplay(int width = 1920, int height = 1080) : IDisplay
{
    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;
    public FullScreenMode Mode { get; private set; }
    public IReadOnlyList<Resolution> Resolutions { get; } = [new(1280, 720, 60), new(1920, 1080, 60)];
    public IReadOnlyList<string> Displays { get; } = ["Headless"];
    public int CurrentDisplay => 0;
    public string Title { get; set; } = "Halcyra";

    public void SetResolution(int width, int height, FullScreenMode mode)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Mode = mode;
    }

    public void SetMode(FullScreenMode mode) => Mode = mode;
    public void MoveToDisplay(int index) { }
}
