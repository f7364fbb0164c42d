using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>One object of a frontal stack and its smoothing velocity.</summary>
public sealed class DampObject(Transform transform)
{
    public Transform transform = transform;
    public Vector3 referenceVelocity;

    /// <summary>Free for the scene's own use; the stack neither sets nor reads it.</summary>
    public bool transforming;
}
