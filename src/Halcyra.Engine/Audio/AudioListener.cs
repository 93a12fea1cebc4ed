namespace Halcyra.Engine;

/// <summary>Static view of the mixer's global volume and pause.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => GameEngine.Current.Audio.ListenerVolume;
        set => GameEngine.Current.Audio.ListenerVolume = value;
    }

    public static bool Pause
    {
        get => GameEngine.Current.Audio.ListenerPaused;
        set => GameEngine.Current.Audio.ListenerPaused = value;
    }
}
