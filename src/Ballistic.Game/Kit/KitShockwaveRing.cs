/*
 * Draws an expanding, fading ring as a closed chain of line segments. Play stores the centre and
 * final radius and rewinds the progress _t to 0, Update moves it towards 1 over duration seconds,
 * and Draw turns it into size and opacity. Calling Play during a run restarts the ring at the new
 * place.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>A ring that spreads over the ground from where it was played and fades.</summary>
public sealed class KitShockwaveRing : WorldRenderer
{
    private const int Segments = 40;

    public float duration = 0.45f;
    public float thickness = 0.12f;

    private Vector3 _center;
    /// <summary>
    /// Starting at 1 means finished, so nothing is drawn before the first Play.
    /// </summary>
    private float _radius, _t = 1f;

    public bool Playing => _t < 1f;

    public void Play(Vector3 center, float radius)
    {
        _center = center;
        _radius = radius;
        _t = 0f;
    }

    protected override void Update()
    {
        // The floor on duration keeps a zero or negative value from dividing by zero or running
        // backwards.
        if (_t < 1f) _t = MathF.Min(1f, _t + Time.deltaTime / MathF.Max(duration, 1e-3f));
    }

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        if (_t >= 1f) return;
        // Grows from 20% to 100% of the radius: at _t = 0.5 a radius of 5 draws at 3, with half
        // the opacity.
        float r = _radius * (0.2f + 0.8f * _t);
        var c = color with { a = color.a * (1f - _t) };
        float px = thickness * context.PixelsPerUnit;
        // This is the point at angle 0; the loop starts at 1 and its last step returns here,
        // closing the ring.
        var prev = context.WorldToPixel(_center + new Vector3(r, 0.02f, 0f));
        for (int i = 1; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            var p = context.WorldToPixel(_center + new Vector3(MathF.Cos(a) * r, 0.02f, MathF.Sin(a) * r));
            renderer.DrawLine(prev, p, px, c);
            prev = p;
        }
    }
}
