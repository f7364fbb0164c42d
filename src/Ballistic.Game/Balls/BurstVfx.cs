/*
 * Elapsed time becomes a 0 to 1 progress that sets the ring's radii and alpha each frame until the
 * object is destroyed.
 */
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>A one-off burst (the special ball's death): its ring widens and fades, then the object is destroyed.</summary>
public sealed class BurstVfx : Component
{
    public RingRenderer? ring;
    public float duration = 0.6f;
    public float startRadius = 0.4f;
    public float endRadius = 1.8f;

    private float _time;
    private Color _color;

    protected override void OnEnable()
    {
        _time = 0f;
        // Fading scales this captured alpha, so it doesn't compound; the ring must be assigned
        // before enabling.
        if (ring is not null) _color = ring.color;
    }

    protected override void Update()
    {
        _time += Time.deltaTime;
        float k = Math.Clamp(_time / duration, 0f, 1f);
        if (ring is not null)
        {
            float e = EaseCurves.Evaluate(Ease.OutCubic, k);
            ring.outerRadius = startRadius + (endRadius - startRadius) * e;
            // The hole grows from 70% to 95% of the outer radius, thinning the band relative to
            // its size.
            ring.innerRadius = ring.outerRadius * (0.7f + 0.25f * e);
            ring.color = _color.WithAlpha(_color.a * (1f - k));
        }
        if (k >= 1f) Destroy(gameObject);
    }
}
