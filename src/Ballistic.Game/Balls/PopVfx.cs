/*
 * Plays one timed pop per activation, so a pooled object can be reused. Awake stores the starting
 * colours, OnEnable rewinds the clock and draws the first frame, and Update advances it until the
 * object is handed back to the pool.
 */
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The pop of a spent bill: a green ring that widens and fades, then goes back to the pool.</summary>
public sealed class PopVfx : Component
{
    public const float DURATION = 0.3f;

    public RingRenderer? ring;
    public DiscRenderer? flash;
    public float startRadius = 0.12f;
    public float endRadius = 0.55f;

    private float _time;
    private Color _ringColor;
    private Color _flashColor;

    protected override void Awake()
    {
        // Read once, before Apply overwrites the alpha; fading from the current colour would
        // compound from frame to frame.
        if (ring is not null) _ringColor = ring.color;
        if (flash is not null) _flashColor = flash.color;
    }

    protected override void OnEnable()
    {
        _time = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        _time += Time.deltaTime;
        if (_time >= DURATION)
        {
            ObjectPooler.Instance?.DeSpawnObject(PooleableObject.PopVfx, gameObject);
            return;
        }
        Apply(_time / DURATION);
    }

    private void Apply(float k)
    {
        float e = EaseCurves.Evaluate(Ease.OutQuad, k);
        if (ring is not null)
        {
            ring.outerRadius = startRadius + (endRadius - startRadius) * e;
            // The hole widens from 55% to 95% of the outer radius, so the band thins from 0.054 to
            // about 0.028 with the default radii.
            ring.innerRadius = ring.outerRadius * (0.55f + 0.4f * e);
            ring.color = _ringColor.WithAlpha(_ringColor.a * (1f - k));
        }
        if (flash is not null)
        {
            flash.radius = startRadius * (1.4f - e);
            flash.color = _flashColor.WithAlpha(_flashColor.a * (1f - k));
        }
    }
}
