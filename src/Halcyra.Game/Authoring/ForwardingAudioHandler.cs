using Halcyra.Engine;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>Hands a control's interface sounds to another handler: for controls that belong to no panel (the entries
/// of a pop-up's list, the answers of a dialog) but sound like the menu they open from.</summary>
public sealed class ForwardingAudioHandler : Component, IAudioHandler
{
    public IAudioHandler? Target;

    public bool PlaySound(SoundId id) => Target?.PlaySound(id) ?? false;

    public static void Add(SceneObject obj, IAudioHandler? target)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.AddComponent<ForwardingAudioHandler>().Target = target;
    }
}
