using Halcyra.Engine;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The interface's sounds (content/sounds) on a panel manager's object, where its panels and controls find
/// their audio handler, or on a control that has no panel (the choice buttons).</summary>
public static class InterfaceSounds
{
    public const string SOUNDS_FOLDER = "sounds";

    public static EngineAudioHandler Add(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var source = obj.AddComponent<AudioSource>();
        var handler = obj.AddComponent<EngineAudioHandler>();
        handler.m_Source = source;
        EngineAudioOverride Sound(string name) => new(LoadClip(name), 0.8f);
        handler.m_ActivateSound = Sound("Activate");
        handler.m_DeactivateSound = Sound("Deactivate");
        handler.m_SelectSound = Sound("Select");
        handler.m_SubmitSound = Sound("Submit");
        handler.m_CancelSound = Sound("Cancel");
        handler.m_RestoreSound = Sound("Restore");
        handler.m_ToggleSound = Sound("Toggle");
        handler.m_SliderSound = Sound("Slider");
        return handler;
    }

    // Each clip is read once per engine, however many buttons carry a handler.
    private static readonly object s_ClipsKey = new();

    private static AudioClip? LoadClip(string name)
    {
        var clips = GameEngine.Current.GetState(s_ClipsKey, static () => new Dictionary<string, AudioClip?>(StringComparer.Ordinal));
        if (!clips.TryGetValue(name, out var clip)) clips[name] = clip = ReadClip(name);
        return clip;
    }

    private static AudioClip? ReadClip(string name)
    {
        var path = Path.Combine(Application.GameDataPath, SOUNDS_FOLDER, name + ".wav");
        if (!File.Exists(path))
        {
            Debug.LogWarning("Interface sound missing: " + name);
            return null;
        }
        var clip = AudioClip.Load(name, File.ReadAllBytes(path), out var error);
        if (clip is null) Debug.LogWarning("Interface sound unreadable: " + name + ": " + error);
        return clip;
    }
}
