using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// A ball's rim and body as a stamp of radius 1: round with its shine (a round ball does not turn), or cut along its
/// mesh's corners (the shine, which stays put while the ball turns, is then drawn apart). One per look, shared by
/// every ball that looks the same (<see cref="For"/>), so the window keeps one picture of it per size.
/// </summary>
public sealed class BallStamp : IStamp
{
    private const int MaxLooks = 256;

    /// <summary>The shine's colour, centre (towards the top left, in radii) and radius.</summary>
    public static readonly Color Shine = new(1f, 1f, 1f, 0.32f);
    public const float ShineOffset = -0.38f, ShineRadius = 0.2f;
    private static readonly List<BallStamp> Shared = new();

    private readonly Vector2[] _corners;
    private readonly Vector2[] _pixels;

    private BallStamp(Color rim, Color body, float rimWidth, BallMesh mesh, ReadOnlySpan<Vector2> corners)
    {
        Rim = rim;
        Body = body;
        RimWidth = rimWidth;
        Mesh = mesh;
        _corners = corners.ToArray();
        _pixels = new Vector2[_corners.Length];
    }

    public Color Rim { get; }
    public Color Body { get; }
    public float RimWidth { get; }
    public BallMesh Mesh { get; }

    /// <summary>Corners, or none for a round ball.</summary>
    public ReadOnlySpan<Vector2> Corners => _corners;

    public Vector2 Extent => Vector2.One;

    public bool Matches(BallMaterial material, BallMesh mesh, float rimWidth, bool round) =>
        Rim == material.rimColor && Body == material.color && RimWidth == rimWidth && Mesh == mesh && (_corners.Length == 0) == round;

    /// <summary>The shared stamp of a look (made the first time it is asked for).</summary>
    public static BallStamp For(BallMaterial material, BallMesh mesh, float rimWidth, bool round)
    {
        lock (Shared)
        {
            foreach (var look in Shared)
                if (look.Matches(material, mesh, rimWidth, round)) return look;
            if (Shared.Count >= MaxLooks) Shared.Clear();
            var made = new BallStamp(material.rimColor, material.color, rimWidth, mesh, round ? default : mesh.Corners);
            Shared.Add(made);
            return made;
        }
    }

    public void Draw(IRenderer renderer, Vector2 center, float scale, float degrees)
    {
        float inner = scale * (1f - RimWidth);
        if (_corners.Length == 0)
        {
            renderer.DrawDisc(center, scale, Rim);
            renderer.DrawDisc(center, inner, Body);
            renderer.DrawDisc(center + new Vector2(ShineOffset * scale, ShineOffset * scale), ShineRadius * scale, Shine);
            return;
        }
        float rad = degrees * MathF.PI / 180f;
        Polygon(renderer, center, scale, rad, Rim);
        Polygon(renderer, center, inner, rad, Body);
    }

    private void Polygon(IRenderer renderer, Vector2 c, float r, float rad, Color color)
    {
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        for (int i = 0; i < _corners.Length; i++)
        {
            var p = _corners[i];
            // Pixel space has y down: flip the unit corner, then turn clockwise by the pixel angle.
            float x = p.X, y = -p.Y;
            _pixels[i] = c + new Vector2(x * cos - y * sin, x * sin + y * cos) * r;
        }
        renderer.DrawPolygon(_pixels, color);
    }
}
