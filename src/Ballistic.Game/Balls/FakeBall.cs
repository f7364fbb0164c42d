using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>A ball for show only (the merge effect): painted by level, it pops up from nothing.</summary>
public sealed class FakeBall : Component
{
    private const float GrowTime = 0.2f;

    public BallRenderer? meshRenderer;
    public BallMaterial[] materials = [];

    private float _time = -1f;

    /// <summary>Paints the ball for <paramref name="level"/> (clamped to the materials) and grows it from scale 0 to 1.</summary>
    public void Initialize(int level)
    {
        if (meshRenderer is not null && materials.Length > 0)
            meshRenderer.material = materials[Math.Clamp(level, 0, materials.Length - 1)];
        _time = 0f;
        transform.localScale = new Vector3(0f, 0f, 1f);
    }

    protected override void Update()
    {
        if (_time < 0f) return;
        _time += Time.deltaTime;
        float s = _time >= GrowTime ? 1f : EaseCurves.Evaluate(Ease.OutBack, _time / GrowTime);
        if (_time >= GrowTime) _time = -1f;
        transform.localScale = new Vector3(s, s, 1f);
    }
}
