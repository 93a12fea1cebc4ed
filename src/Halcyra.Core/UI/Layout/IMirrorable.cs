namespace Halcyra.UI;

/// <summary>A component that lays itself out and mirrors itself when a right-to-left layout flips its subtree.</summary>
public interface IMirrorable
{
    /// <summary>The layout becomes right to left (true) or returns to left to right (false).</summary>
    void SetMirrored(bool mirrored);
}

/// <summary>A component whose subtree is placed on something that is not mirrored (the film's picture): a
/// right-to-left layout leaves its rectangles where they are and only turns its texts' alignment.</summary>
public interface IKeepsPlaceWhenMirrored;
