using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>One running punch: a scale pop or a sideways shake of a transform, put back exactly when it ends.</summary>
internal struct FeelPunch
{
    public Transform? Target;
    public bool Shake;
    public Vector3 BaseScale;
    public Vector2 BasePosition;
    public float Start;
    public float Duration;
    public float Amount;
}
