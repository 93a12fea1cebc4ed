using Halcyra.Engine;
using Halcyra.Engine.UI;

namespace Halcyra.Game;

/// <summary>Shows a control's frame while the control holds the selection, so keyboard and pad players see at once
/// where they are (a tint alone is too faint over a dark film).</summary>
public sealed class FocusFrame : Component
{
    public Selectable? Control;
    public SceneObject? Frame;

    /// <summary>When set, decides instead of the selection (a dialog that holds the selection for its answers).</summary>
    public Func<bool>? IsFocused { get; set; }

    protected override void LateUpdate()
    {
        if (Frame is null || Control is null) return;
        var on = !FocusMarker.HeldByDialog && Control.IsActiveAndEnabled && (IsFocused?.Invoke()
                                                ?? Control.IsInteractable() && EventSystem.Current?.CurrentSelectedObject == Control.SceneObject);
        if (Frame.ActiveSelf != on) Frame.SetActive(on);
    }
}
