namespace Halcyra.Core;

/// <summary>PlayStation 4 push notifications to subscribe to.</summary>
[Flags]
public enum PS4PushNotifications
{
    None = 0,
    NewGameDataMessage = 1,
    NewInvitation = 2,
    UpdateBlockedUsersList = 4,
    UpdateFriendPresence = 8,
    UpdateFriendsList = 16,
    NewInGameMessage = 32,
}

/// <summary>Where the Xbox system notifications appear.</summary>
public enum GameCoreNotificationPosition
{
    BottomCenter = 0,
    BottomLeft = 1,
    BottomRight = 2,
    TopCenter = 3,
    TopLeft = 4,
    TopRight = 5,
}
