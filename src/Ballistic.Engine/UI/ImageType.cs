namespace Ballistic.Engine;

public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple = 0,
    /// <summary>A part of the rectangle set by the fill amount.</summary>
    Filled = 1,
}
