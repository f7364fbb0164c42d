using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The ball's look: colour and outline by value tier, size by value, the value text and the hit flash.</summary>
public sealed partial class BallNew
{
    private const float minDollarValue = 1f;
    private const float maxDollarValueForScale = 5000f;
    private const float growTime = 0.33f;

    /// <summary>Collider radii change only in steps of this fraction of the base radius, so hits rarely rebuild the shape.</summary>
    private const float colliderStep = 0.05f;

    private static readonly double[] levelSpaces = [30, 300, 1000, 3000, 10000, 30000, 100000];

    /// <summary>The scaled part of the ball (its drawing and text); the body stays at scale 1.</summary>
    public Transform? visual;

    public TextRenderer? valueText;

    /// <summary>Line height of the value text for up to three characters; longer texts are drawn smaller to stay on the ball.</summary>
    public float valueTextSize = 0.36f;
    public BallRenderer? meshRenderer;

    /// <summary>The drawing whose outline follows the mesh (the same renderer as <see cref="meshRenderer"/>).</summary>
    public BallRenderer? meshFilter;

    public BallMesh sphereMesh = BallMesh.Sphere;
    public BallMesh[] valueMeshes = [];
    public BallMaterial? hitMaterial;
    public BallMaterial[] valueMaterials = [];
    public float minScale = 1f;
    public float maxScale = 2.1f;

    /// <summary>Collider radius at scale 1.</summary>
    public float baseRadius = 0.28f;

    /// <summary>Maps the value fraction (0 to 1) to the scale fraction.</summary>
    public Func<float, float> curve = static t => t;

    private double dollarValue;
    private bool useChangeMesh;
    private float _scale = 1f;
    private float _growTimer = -1f;
    private float _flashTimer = -1f;
    private int _tier;
    private float _labelAlpha = 1f;

    /// <summary>The value in base dollars; setting it refreshes the look.</summary>
    public double DollarValue
    {
        get => dollarValue;
        set
        {
            dollarValue = value;
            DollarValueChange();
        }
    }

    public int Tier => _tier;

    /// <summary>How much of the value label shows (0 to 1): it fades where balls crowd (<see cref="BallLabelSpacing"/>).</summary>
    public float LabelAlpha => _labelAlpha;

    /// <summary>The radius the ball is drawn with now, in world units.</summary>
    public float VisualRadius => baseRadius * (visual ?? transform).localScale.X;

    /// <summary>Moves the label's alpha towards <paramref name="target"/> by at most <paramref name="step"/>.</summary>
    public void FadeLabelTowards(float target, float step)
    {
        float a = _labelAlpha < target ? MathF.Min(target, _labelAlpha + step) : MathF.Max(target, _labelAlpha - step);
        if (a == _labelAlpha) return;
        _labelAlpha = a;
        if (valueText is not null) valueText.color = valueText.color with { a = LabelColor().a * a };
    }

    private Color LabelColor() => (_flashTimer >= 0f ? hitMaterial : TierMaterial())?.textColor ?? Color.white;

    /// <summary>The scale the ball shows for its value (the grow-in ends there).</summary>
    public float TargetScale => _scale;

    public bool IsFlashing => _flashTimer >= 0f;

    /// <summary>Value tier: how many leading thresholds the value exceeds (0 to 7).</summary>
    public static int GetTier(double value)
    {
        int tier = 0;
        while (tier < levelSpaces.Length && value > levelSpaces[tier]) tier++;
        return tier;
    }

    /// <summary>The value fraction of the scale curve: 0 at 1 dollar, 1 at 5000, clamped.</summary>
    public static float ScaleFraction(double value)
    {
        float v = value > 5 * maxDollarValueForScale ? maxDollarValueForScale : (float)value;
        return Math.Clamp((v - minDollarValue) / (maxDollarValueForScale - minDollarValue), 0f, 1f);
    }

    public float Scale(double value)
    {
        float c = curve(ScaleFraction(value));
        if (!float.IsFinite(c)) c = 0f;
        return minScale + (maxScale - minScale) * Math.Clamp(c, 0f, 1f);
    }

    /// <summary>The look refresh after a value change.</summary>
    private void DollarValueChange()
    {
        _scale = Scale(dollarValue);
        if (_growTimer < 0f) SetVisualScale(_scale);
        FitCollider(_scale);
        _tier = GetTier(dollarValue);
        if (_flashTimer < 0f) ApplyMaterial(TierMaterial());
        if (meshFilter is not null) meshFilter.mesh = useChangeMesh ? Pick(valueMeshes, _tier) ?? sphereMesh : sphereMesh;
        // The value label only shows: a run that draws nothing does not write it.
        if (valueText is not null && Looks.Shown)
        {
            int inflation = GameManager.Instance?.inflation ?? 1;
            Span<char> buffer = stackalloc char[BallValueText.MaxLabelChars];
            var text = buffer[..BallValueText.For(dollarValue * inflation, buffer)];
            valueText.SetText(text);
            valueText.size = valueTextSize * BallValueText.FitScale(text);
        }
    }

    private BallMaterial? TierMaterial() => Pick(valueMaterials, _tier);

    private static T? Pick<T>(T[] list, int index) where T : class =>
        list.Length == 0 ? null : list[Math.Clamp(index, 0, list.Length - 1)];

    private void ApplyMaterial(BallMaterial? material)
    {
        if (material is null) return;
        if (meshRenderer is not null) meshRenderer.material = material;
        if (valueText is not null) valueText.color = material.textColor with { a = material.textColor.a * _labelAlpha };
    }

    private void SetVisualScale(float s)
    {
        var v = visual ?? transform;
        v.localScale = new Vector3(s, s, 1f);
    }

    private void FitCollider(float s)
    {
        if (ballCollider is null) return;
        float steps = MathF.Round(s / colliderStep) * colliderStep;
        float r = baseRadius * MathF.Max(steps, colliderStep);
        if (MathF.Abs(ballCollider.radius - r) > 1e-4f) ballCollider.radius = r;
    }

    private void StartGrow()
    {
        _growTimer = 0f;
        SetVisualScale(0f);
    }

    private void StopGrow()
    {
        _growTimer = -1f;
        SetVisualScale(_scale);
    }

    private void StartFlash()
    {
        if (hitMaterial is null) return;
        _flashTimer = 0f;
        ApplyMaterial(hitMaterial);
    }

    private void StopFlash()
    {
        if (_flashTimer < 0f) return;
        _flashTimer = -1f;
        ApplyMaterial(TierMaterial());
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_growTimer >= 0f)
        {
            _growTimer += dt;
            if (_growTimer >= growTime) StopGrow();
            else SetVisualScale(_scale * EaseCurves.Evaluate(Ease.OutBack, _growTimer / growTime));
        }
        if (_flashTimer >= 0f)
        {
            _flashTimer += dt;
            if (_flashTimer >= hitRoutineTime) StopFlash();
        }
    }
}
