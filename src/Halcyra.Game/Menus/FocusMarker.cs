using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>The look of the focus marker every focusable control shows while it holds the selection. Sized in
/// interface units (1080 high): the frame is 4 px thick in a 720p window, so a player across the room sees it.</summary>
public static class FocusMarker
{
    /// <summary>The light frame inside the control's edges.</summary>
    public const float WIDTH = 6;

    /// <summary>The accent ring just outside them.</summary>
    public const float RING_WIDTH = 4;

    /// <summary>The frame and the ring in high contrast.</summary>
    public const float HIGH_CONTRAST_WIDTH = 12, HIGH_CONTRAST_RING_WIDTH = RING_WIDTH;

    public static readonly Color Frame = new(1, 1, 1, 1);
    public static readonly Color Ring = ChoicePanels.Accent;

    /// <summary>True while a dialog that reads the devices itself (the cellular question) frames its own answers:
    /// the controls below keep the selection but show no marker, so only one control on screen looks focused.</summary>
    public static bool HeldByDialog => CellularDataDialog.Open is not null;
}
