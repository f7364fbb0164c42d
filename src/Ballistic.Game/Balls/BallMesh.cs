using System.Numerics;

namespace Ballistic.Game;

/// <summary>
/// The outline of a ball: a round ball, or a cut gem of <see cref="sides"/> corners on the unit circle
/// (the look of the higher tiers when the mesh change is on).
/// </summary>
public sealed class BallMesh
{
    public static readonly BallMesh Sphere = new("Sphere", 0);

    public readonly string name;
    public readonly int sides;
    private readonly Vector2[] _corners;

    public BallMesh(string name, int sides)
    {
        this.name = name;
        this.sides = sides >= 3 ? sides : 0;
        _corners = new Vector2[this.sides];
        for (int i = 0; i < this.sides; i++)
        {
            float a = MathF.PI / 2f + i * 2f * MathF.PI / this.sides;
            _corners[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    public bool IsRound => sides == 0;

    /// <summary>The corners on the unit circle, counter-clockwise from the top.</summary>
    public ReadOnlySpan<Vector2> Corners => _corners;

    public override string ToString() => name;
}
