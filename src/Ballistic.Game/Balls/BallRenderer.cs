using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Draws a ball: a darker rim, the body in its material's colour, and a small shine; round, or cut along its
/// mesh's corners (turning with the ball). The size follows the object's scale. A ball is one stamp shared by the
/// balls that look alike (<see cref="BallStamp"/>; a ball with corners has its shine as a second), so a window puts
/// it down in one quad or two.
/// </summary>
public sealed class BallRenderer : WorldRenderer
{
    private const int MaxCorners = 16;
    private static readonly DiscStamp ShineStamp = new(BallStamp.Shine);

    public float radius = 0.3f;
    public float rimWidth = 0.14f;
    public BallMaterial? material;
    public BallMesh mesh = BallMesh.Sphere;

    private BallStamp? _stamp;

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        var m = material;
        if (m is null) return;
        float r = radius * UniformPixelScale(context);
        if (r <= 0.5f) return;
        var c = PixelCenter(context);
        bool round = mesh.IsRound || mesh.sides > MaxCorners;
        if (_stamp is null || !_stamp.Matches(m, mesh, rimWidth, round)) _stamp = BallStamp.For(m, mesh, rimWidth, round);
        if (round)
        {
            renderer.DrawStamp(_stamp, c, r, 0f);
            return;
        }
        renderer.DrawStamp(_stamp, c, r, PixelDegrees());
        renderer.DrawStamp(ShineStamp, c + new Vector2(BallStamp.ShineOffset * r, BallStamp.ShineOffset * r), BallStamp.ShineRadius * r, 0f);
    }
}
