namespace Halcyra.UI;

/// <summary>The interface events that play sounds.</summary>
public enum SoundId
{
    Activate = 0,
    Deactivate = 1,
    Select = 2,
    Submit = 3,
    Cancel = 4,
    Restore = 5,
    Toggle = 6,
    Slider = 7,
}
