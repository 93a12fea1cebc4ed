using Halcyra.Logging;

namespace Halcyra.UI;

/// <summary>Decides the sound of an interface event: true when it took the event (played it, or stays silent
/// for it on purpose), false to let the search go on up the chain.</summary>
public interface IAudioHandler
{
    bool PlaySound(SoundId id);
}

/// <summary>The only way the interface plays a sound: up the chain until a handler takes it.</summary>
public static class AudioHierarchyExtension
{
    public static void PlaySound(this IAudioHierarchy? current, SoundId id)
    {
        for (var node = current; node is not null; node = node.AudioParent)
        {
            if (node.AudioHandler?.PlaySound(id) == true) return;
        }
        StaticLogger.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "No sound played for event: {0}", id));
    }
}
