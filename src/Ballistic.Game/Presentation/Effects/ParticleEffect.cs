using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// A short burst: <see cref="particleCount"/> dots fly out from the object's position over
/// <see cref="duration"/> seconds of game time and fade, then the effect stops and raises
/// <see cref="OnStopped"/> once. It plays each time its object is activated (when <see cref="playOnEnable"/>).
/// </summary>
public sealed class ParticleEffect : TimedEffectRenderer
{
    public int particleCount = 8;
    public float spread = 0.8f;
    public float particleRadius = 0.08f;
    public bool playOnEnable = true;

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        if (!isPlaying || particleCount <= 0 || duration <= 0) return;
        float t = Progress;
        float ppu = UniformPixelScale(context);
        float distance = spread * (1f - (1f - t) * (1f - t)) * ppu;
        float radius = particleRadius * (1f - 0.5f * t) * ppu;
        var c = color.WithAlpha(color.a * (1f - t));
        var center = PixelCenter(context);
        for (int i = 0; i < particleCount; i++)
        {
            float angle = MathF.Tau * i / particleCount;
            renderer.DrawDisc(center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance, radius, c);
        }
    }
}
