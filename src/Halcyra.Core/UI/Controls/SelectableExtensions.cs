using Halcyra.Engine.UI;

namespace Halcyra.UI;

/// <summary>Two operations on any selectable element.</summary>
public static class SelectableExtensions
{
    /// <summary>Interactable (groups included) and on an object active in the hierarchy.</summary>
    public static bool IsActiveAndInteractable(this Selectable? selectable)
        => selectable is not null && !selectable.IsDestroyed && selectable.IsInteractable() && selectable.SceneObject.ActiveInHierarchy;

    /// <summary>Sets the navigation mode to none, keeping the rest of the record.</summary>
    public static void DisableNavigation(this Selectable? selectable)
    {
        if (selectable is null) return;
        selectable.Navigation = selectable.Navigation with { Mode = NavigationMode.None };
    }
}
