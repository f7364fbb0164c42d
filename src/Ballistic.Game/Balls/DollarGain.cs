using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The floating "$" label of a collected ball: it rises with an overshoot while fading in green, then rises a
/// little more while fading out, and goes back to the pool. Bigger incomes show bigger labels (up to three times
/// at 300 dollars).
/// </summary>
public sealed class DollarGain : Component
{
    public const string PREFIX = "<size=70%>$<size=100%>";
    private const float Half = 0.5f;
    private static readonly Color Green = new(0.36f, 0.95f, 0.45f);

    public double income;
    public TextRenderer? text;

    private Transform? tr;
    private float _time = -1f;
    private Vector3 _start;

    public bool IsPlaying => _time >= 0f;

    protected override void Awake() => tr = transform;

    /// <summary>Plays the label for <see cref="income"/> from where it stands.</summary>
    public void Initialize()
    {
        tr ??= transform;
        float s = 1f + 2f * (float)Math.Min(income, 300) / 300f;
        if (!float.IsFinite(s)) s = 1f;
        tr.localScale = new Vector3(s, s, 1f);
        if (text is not null)
        {
            Span<char> buffer = stackalloc char[BallValueText.MaxLabelChars];
            text.SetText(buffer[..BallValueText.Gain(income, buffer)]);
            text.color = Green.WithAlpha(0f);
        }
        _start = tr.position;
        _time = 0f;
    }

    protected override void Update()
    {
        if (_time < 0f) return;
        _time += Time.deltaTime;
        float t = _time;
        float alpha;
        float rise;
        if (t < Half)
        {
            float k = t / Half;
            rise = 0.5f * EaseCurves.Evaluate(Ease.OutBack, k);
            alpha = k;
        }
        else if (t < 2 * Half)
        {
            float k = EaseCurves.Evaluate(Ease.InBack, (t - Half) / Half);
            rise = 0.5f + 0.25f * k;
            alpha = 1f - k;
        }
        else
        {
            _time = -1f;
            ObjectPooler.Instance?.DeSpawnObject(PooleableObject.DollarGain, gameObject);
            return;
        }
        tr!.position = _start + new Vector3(0f, rise, 0f);
        if (text is not null) text.color = Green.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }
}
