namespace Halcyra.Input;

/// <summary>Tells the game that it runs in the phone layout (always, in this system).</summary>
public static class MobileMode
{
    public static bool IsActive => true;
}
