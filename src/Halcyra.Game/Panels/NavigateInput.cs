using System.Numerics;
using Halcyra.Input;

namespace Halcyra.Game;

/// <summary>The two-axis value of the "Navigate" action (stick, pad cross, arrow keys) this frame.</summary>
public static class NavigateInput
{
    public static Vector2 Read()
    {
        var input = InputSystem.InstanceExists ? InputSystem.Instance : null;
        return input?.Navigate?.ReadVector2() ?? Vector2.Zero;
    }
}
