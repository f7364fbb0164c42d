using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// How a surface looks: a tint and a repeating texture placed by a scale (repeats across the surface) and an
/// offset (texture units; it may grow without bound, the texture wraps). Shared by the renderers that use it.
/// </summary>
public sealed class Material(string name)
{
    public string name { get; set; } = name;

    public Color color = Color.white;

    public Texture? mainTexture;

    public Vector2 mainTextureOffset;

    public Vector2 mainTextureScale = Vector2.One;
}
