using Halcyra.Engine;
using Halcyra.Input;

namespace Halcyra.Game;

/// <summary>The game loop's two input actions, "Pause" and "Skip", pressed this frame.</summary>
public static class GameInput
{
    public const string PAUSE_ACTION = "Pause";
    public const string SKIP_ACTION = "Skip";

    public static bool PausePressed() => WasPressed(PAUSE_ACTION);

    public static bool SkipPressed() => WasPressed(SKIP_ACTION);

    private static bool WasPressed(string action)
    {
        var input = InputSystem.InstanceExists ? InputSystem.Instance : null;
        return input is not null && input.WasPressedThisFrame(action);
    }
}
