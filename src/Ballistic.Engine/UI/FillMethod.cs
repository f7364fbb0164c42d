namespace Ballistic.Engine;

public enum FillMethod
{
    /// <summary>From the left edge (or the right, with the origin at 1).</summary>
    Horizontal = 0,
    /// <summary>From the bottom edge (or the top, with the origin at 1).</summary>
    Vertical = 1,
    /// <summary>A ring or pie starting at 12 o'clock.</summary>
    Radial360 = 2,
}
