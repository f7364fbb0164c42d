using System.Numerics;

namespace Ballistic.Game.Scenes;

/// <summary>
/// Where things stand on the field, in world units. The camera shows 10.8 x 19.2 units centred on the origin
/// (9:16); the lower part of the screen belongs to the merge row and the purchase buttons.
/// </summary>
public static class FieldLayout
{
    public const float CameraHalfHeight = 9.6f;
    public const float ViewHalfWidth = 5.4f;

    /// <summary>Inner walls of the play field.</summary>
    public const float FieldLeft = -4.9f;
    public const float FieldRight = 4.9f;
    public const float FieldTop = 7.9f;

    /// <summary>Top of the collector trough: a ball crossing it turns into money.</summary>
    public const float CollectorTop = -3.4f;
    public const float CollectorBottom = -4.4f;

    public static readonly Vector3 PipeMouth = new(0f, 6.6f, 0f);
    public static readonly Vector3 SecondPipeMouth = new(-3.2f, 6.6f, 0f);
    public const float PipeWidth = 1.1f;

    /// <summary>Top of the pipes: their feeder caps sit just under the coin counter.</summary>
    public const float PipeTop = 7.75f;

    /// <summary>The deflector under the pipe mouth that releases balls into the field.</summary>
    public static readonly Vector3 BouncePoint = new(0f, 5.2f, 0f);
    public const float BouncePointAngle = 18f;

    public static readonly Vector3 CollectorCenter = new(0f, (CollectorTop + CollectorBottom) / 2f, 0f);
}
