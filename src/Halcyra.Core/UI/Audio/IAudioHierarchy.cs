namespace Halcyra.UI;

/// <summary>A node of the interface sound chain: control, then panel, then panel manager.</summary>
public interface IAudioHierarchy
{
    IAudioHierarchy? AudioParent { get; }
    IAudioHandler? AudioHandler { get; }
}
