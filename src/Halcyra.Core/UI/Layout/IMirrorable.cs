namespace Halcyra.UI;

/// <summary>A component that lays itself out and mirrors itself when a right-to-left layout flips its subtree.</summary>
public interface IMirrorable
{
    /// <summary>The layout becomes right to left (true) or returns to left to right (false).</summary>
    void SetMirrored(bool mirrored);
}
