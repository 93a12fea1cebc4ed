/*
 * Forwards each member to the current engine's application state or folders and stores nothing
 * itself. The engine is looked up anew on every access, so values follow whichever engine is
 * current.
 */
namespace Halcyra.Engine;

/// <summary>Static view of the running engine's application state.</summary>
public static class Application
{
    private static ApplicationState A => GameEngine.Current.App;

    /// <summary>
    /// Goes through CurrentOrNull, unlike the other members, so asking without an engine answers
    /// false.
    /// </summary>
    public static bool IsPlaying => GameEngine.CurrentOrNull?.App.IsPlaying ?? false;
    public static RuntimePlatform Platform => A.Platform;
    public static string SystemLanguage => A.SystemLanguage;
    public static string PersistentDataPath => GameEngine.Current.Folders.PersistentDataPath;
    public static string GameDataPath => GameEngine.Current.Folders.GameDataPath;
    public static string StreamingAssetsPath => GameEngine.Current.Folders.StreamingAssetsPath;

    public static int TargetFrameRate
    {
        get => A.TargetFrameRate;
        set => A.TargetFrameRate = value;
    }

    public static int SleepTimeout
    {
        get => A.SleepTimeout;
        set => A.SleepTimeout = value;
    }

    public static void Quit(int exitCode = 0) => A.Quit(exitCode);
}
