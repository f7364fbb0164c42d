using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// A short flash at a muzzle: a bright disc that swells and fades, with a few sparks thrown forward along the
/// object's up axis. Plays each time its object is activated, then stops and reports it once.
/// </summary>
public sealed class MuzzleFlash : TimedEffectRenderer
{
    public MuzzleFlash() => duration = 0.12f;

    public float radius = 0.22f;
    public float sparkLength = 0.45f;
    public int sparkCount = 3;
    public Color coreColor = Color.white;

    protected override void OnEnable() => Play();

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        if (!isPlaying || duration <= 0) return;
        float t = Progress;
        float ppu = UniformPixelScale(context);
        var centre = PixelCenter(context);
        float fade = 1f - t;
        renderer.DrawDisc(centre, radius * (0.6f + 0.6f * t) * ppu, color.WithAlpha(color.a * fade));
        renderer.DrawDisc(centre, radius * 0.5f * ppu, coreColor.WithAlpha(coreColor.a * fade));
        var up = transform.up;
        var dir = new Vector2(up.X, -up.Y);
        var side = new Vector2(-dir.Y, dir.X);
        for (int i = 0; i < sparkCount; i++)
        {
            float spread = sparkCount == 1 ? 0f : (i / (float)(sparkCount - 1) - 0.5f) * 0.9f;
            var d = Vector2.Normalize(dir + side * spread);
            var from = centre + d * (radius * 0.4f * ppu);
            var to = centre + d * ((radius * 0.4f + sparkLength * (0.4f + t)) * ppu);
            renderer.DrawLine(from, to, MathF.Max(1f, 0.05f * ppu * fade), color.WithAlpha(color.a * fade));
        }
    }
}
