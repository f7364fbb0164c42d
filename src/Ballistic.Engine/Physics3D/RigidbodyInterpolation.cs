namespace Ballistic.Engine;

/// <summary>Whether a body's drawn pose is smoothed between fixed steps.</summary>
public enum RigidbodyInterpolation
{
    None,
    Interpolate,
}
