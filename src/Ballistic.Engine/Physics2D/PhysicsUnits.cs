using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ballistic.Engine;

/// <summary>
/// The one place where world units meet the physics engine's units. One world unit is one physics metre;
/// angles are degrees on our side and radians on the engine's.
/// </summary>
public static class PhysicsUnits
{
    /// <summary>Physics metres per world unit.</summary>
    public const float MetresPerUnit = 1f;

    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    internal static AVector2 ToPhysics(Vector2 v) => new(v.X * MetresPerUnit, v.Y * MetresPerUnit);

    internal static AVector2 ToPhysics(Vector3 v) => new(v.X * MetresPerUnit, v.Y * MetresPerUnit);

    internal static Vector2 ToWorld(AVector2 v) => new(v.X / MetresPerUnit, v.Y / MetresPerUnit);

    internal static float LengthToPhysics(float units) => units * MetresPerUnit;

    internal static float LengthToWorld(float metres) => metres / MetresPerUnit;

    /// <summary>Mass is not scaled (kilograms either way); kept for symmetry of call sites.</summary>
    internal static float MassToPhysics(float mass) => mass;
}
