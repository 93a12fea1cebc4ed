/*
 * Gives pack retrieval states fixed numbers; an unset status, being zero, reads as Pending.
 */
namespace Halcyra.Engine.Services.Delivery;

/// <summary>Where a pack's retrieval stands.</summary>
public enum AssetPackStatus
{
    Pending = 0,
    Retrieving = 1,
    Available = 2,
    Loading = 3,
    Loaded = 4,
    Failed = 5,
    WaitingForWifi = 6,
    RequiresUserConfirmation = 7,
}
