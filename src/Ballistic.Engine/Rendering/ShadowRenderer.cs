using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// A soft round shadow on the ground (<see cref="groundHeight"/>) under the object; it shrinks and fades as the
/// object rises. Drawn only while the main camera renders shadows and the quality level has them.
/// </summary>
public sealed class ShadowRenderer : WorldRenderer
{
    private const int Points = 16;

    public float radius = 0.5f;
    public float groundHeight;

    /// <summary>Height above the ground at which the shadow is gone.</summary>
    public float fadeHeight = 4f;

    private readonly Vector2[] _pixels = new Vector2[Points];

    public ShadowRenderer() => color = new Color(0f, 0f, 0f, 0.28f);

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        if (context.Camera is not { renderShadows: true } || !QualitySettings.shadows) return;
        var p = transform.position;
        float k = 1f - Math.Clamp((p.Y - groundHeight) / MathF.Max(fadeHeight, 1e-3f), 0f, 1f);
        float r = radius * (0.5f + 0.5f * k);
        if (k <= 0 || r <= 0 || color.a <= 0) return;
        for (int i = 0; i < Points; i++)
        {
            float a = i * MathF.Tau / Points;
            _pixels[i] = context.WorldToPixel(new Vector3(p.X + MathF.Cos(a) * r, groundHeight + 0.01f, p.Z + MathF.Sin(a) * r));
        }
        renderer.DrawPolygon(_pixels, color with { a = color.a * k });
    }
}
