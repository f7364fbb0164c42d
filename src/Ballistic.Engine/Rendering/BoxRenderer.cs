using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// A solid box of <see cref="size"/> (local units) centred on the object, turned and scaled with it, shaded by
/// a light from <see cref="lightDirection"/>. Faces turned away from the camera are not drawn, so the faces
/// that are never overlap.
/// </summary>
public sealed class BoxRenderer : WorldRenderer
{
    /// <summary>Where the light comes from (it shines along the opposite direction).</summary>
    public static Vector3 lightDirection = Vector3.Normalize(new Vector3(-0.4f, 1f, -0.6f));

    public Vector3 size = Vector3.One;

    /// <summary>How bright a face turned away from the light still is (0..1).</summary>
    public float ambient = 0.55f;

    private static readonly Vector3[] s_normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
    private readonly Vector2[] _pixels = new Vector2[4];

    [ResetOnNewWorld]
    internal static void ResetLight() => lightDirection = Vector3.Normalize(new Vector3(-0.4f, 1f, -0.6f));

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        if (color.a <= 0) return;
        var m = transform.localToWorldMatrix;
        var rot = transform.rotation;
        var view = context.Camera is { } cam ? cam.transform.forward : Vector3.UnitZ;
        var half = size / 2f;
        for (int f = 0; f < s_normals.Length; f++)
        {
            var n = s_normals[f];
            var worldNormal = Vector3.Transform(n, rot);
            if (Vector3.Dot(worldNormal, view) >= -1e-4f) continue; // turned away or edge-on
            // two axes spanning the face
            var u = MathF.Abs(n.X) > 0 ? Vector3.UnitY : Vector3.UnitX;
            var v = Vector3.Cross(n, u);
            var c = n * half;
            var hu = u * half;
            var hv = v * half;
            _pixels[0] = context.WorldToPixel(Vector3.Transform(c + hu + hv, m));
            _pixels[1] = context.WorldToPixel(Vector3.Transform(c + hu - hv, m));
            _pixels[2] = context.WorldToPixel(Vector3.Transform(c - hu - hv, m));
            _pixels[3] = context.WorldToPixel(Vector3.Transform(c - hu + hv, m));
            float light = ambient + (1f - ambient) * MathF.Max(0f, Vector3.Dot(worldNormal, lightDirection));
            renderer.DrawPolygon(_pixels, new Color(color.r * light, color.g * light, color.b * light, color.a));
        }
    }
}
