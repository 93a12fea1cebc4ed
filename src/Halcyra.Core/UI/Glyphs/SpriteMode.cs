namespace Halcyra.UI;

/// <summary>Which device family a prompt shows: the one used last, always the pad, or always the keyboard.</summary>
public enum SpriteMode
{
    ActiveDevice = 0,
    AlwaysGamepad = 1,
    AlwaysKeyboard = 2,
}
