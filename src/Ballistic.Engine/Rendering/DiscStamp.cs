using System.Numerics;

namespace Ballistic.Engine;

/// <summary>A filled disc of radius 1 in one colour, as a stamp.</summary>
public sealed class DiscStamp : IStamp
{
    public DiscStamp(Color color) => Color = color;

    public Color Color { get; }

    public Vector2 Extent => Vector2.One;

    public void Draw(IRenderer renderer, Vector2 center, float scale, float degrees) => renderer.DrawDisc(center, scale, Color);
}
