namespace Halcyra.Engine.Text;

/// <summary>The paragraph direction asked of the bidi algorithm.</summary>
public enum BidiDirection
{
    LeftToRight = 0,
    RightToLeft = 1,

    /// <summary>From the first strong character (left to right when there is none).</summary>
    Auto = 2,
}
