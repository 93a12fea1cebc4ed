namespace Halcyra.Engine.UI;

/// <summary>How a selectable finds its neighbour for pad and keyboard moves.</summary>
public enum NavigationMode
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Automatic = 3,
    Explicit = 4,
}

/// <summary>A selectable's navigation record: the mode, wrap-around and the explicit neighbours.</summary>
public record struct Navigation(NavigationMode Mode, bool WrapAround = false,
    Selectable? SelectOnUp = null, Selectable? SelectOnDown = null, Selectable? SelectOnLeft = null, Selectable? SelectOnRight = null)
{
    public static Navigation DefaultNavigation => new(NavigationMode.Automatic);
}

/// <summary>The look a selectable shows.</summary>
public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Selected = 3,
    Disabled = 4,
}

/// <summary>How a selectable shows its state.</summary>
public enum Transition
{
    None = 0,
    ColorTint = 1,
    SpriteSwap = 2,
    Animation = 3,
}

/// <summary>Tint colours per state for colour-tint transitions.</summary>
public record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor,
    float ColorMultiplier = 1, float FadeDuration = 0.1f)
{
    public static ColorBlock DefaultColorBlock => new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>Sprites per state for sprite-swap transitions (null keeps the image's own sprite).</summary>
public record struct SpriteState(Sprite? HighlightedSprite, Sprite? PressedSprite, Sprite? SelectedSprite, Sprite? DisabledSprite);

/// <summary>Trigger names per state for animation transitions.</summary>
public sealed record AnimationTriggers(string NormalTrigger = "Normal", string HighlightedTrigger = "Highlighted",
    string PressedTrigger = "Pressed", string SelectedTrigger = "Selected", string DisabledTrigger = "Disabled");
