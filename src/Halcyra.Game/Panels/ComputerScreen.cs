using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>The full-screen computer picture that the computer panels switch on while they are shown.</summary>
internal static class ComputerScreen
{
    public static void ToggleEffect(Component panel, bool enable)
    {
        // A panel hidden while its scene is torn down has nothing left to switch.
        if (!EngineObject.Exists(panel.SceneObject) || GameEngine.CurrentOrNull is null) return;
        SceneObject.FindFirstObjectOfType<GameLogic>()?.ToggleComputerEffect(enable);
    }
}
