using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The floating "$" label of a collected ball: it rises with an overshoot while fading in green, then rises a
/// little more while fading out, and goes back to the pool. Bigger incomes show bigger labels (up to three times
/// at 300 dollars). A young label takes in the income of a ball collected where its own label would overlap it
/// (<see cref="TryAbsorb"/>), so labels add up instead of piling into a blob.
/// </summary>
public sealed class DollarGain : Component
{
    public const string PREFIX = "<size=70%>$<size=100%>";
    private const float Half = 0.5f;
    /// <summary>How long after it starts a label still takes in the income of a ball collected over it.</summary>
    public const float MERGE_SECONDS = 0.4f;
    /// <summary>World height of the text at scale 1 (the template's size) and the width of one character of it.</summary>
    private const float TextHeight = 0.42f;
    private const float CharWidth = 0.6f * TextHeight;
    private static readonly Color Green = new(0.36f, 0.95f, 0.45f);

    public double income;
    public TextRenderer? text;

    private Transform? tr;
    private float _time = -1f;
    private Vector3 _start;

    private int _visibleChars;

    public bool IsPlaying => _time >= 0f;

    /// <summary>Seconds since the label started, or −1 when it is not playing.</summary>
    public float Age => _time;

    protected override void Awake() => tr = transform;

    /// <summary>Plays the label for <see cref="income"/> from where it stands.</summary>
    public void Initialize()
    {
        tr ??= transform;
        ShowIncome();
        if (text is not null) text.color = Green.WithAlpha(0f);
        _start = tr.position;
        _time = 0f;
    }

    /// <summary>
    /// Takes in the income of a ball collected at <paramref name="at"/> when this label is young and a label
    /// there would overlap it; the label then shows the sum. False when a label of its own is needed.
    /// </summary>
    public bool TryAbsorb(Vector3 at, double amount)
    {
        if (_time < 0f || _time > MERGE_SECONDS || !gameObject.activeInHierarchy) return false;
        float scale = Scale(income), other = Scale(amount);
        // The other label would show at least as many characters as this one has now, a little wider when bigger.
        float halfWidths = 0.5f * _visibleChars * CharWidth * (scale + other);
        float heights = 0.5f * TextHeight * (scale + other);
        if (MathF.Abs(at.X - _start.X) >= halfWidths || MathF.Abs(at.Y - _start.Y) >= heights + 0.5f) return false;
        income += amount;
        ShowIncome();
        return true;
    }

    private static float Scale(double amount)
    {
        float s = 1f + 2f * (float)Math.Min(amount, 300) / 300f;
        return float.IsFinite(s) && s > 0 ? s : 1f;
    }

    private void ShowIncome()
    {
        float s = Scale(income);
        tr!.localScale = new Vector3(s, s, 1f);
        Span<char> buffer = stackalloc char[BallValueText.MaxLabelChars];
        int n = BallValueText.Gain(income, buffer);
        // The size tags of the prefix take no room; its "$" is drawn smaller.
        _visibleChars = Math.Max(1, n - PREFIX.Length + 1);
        text?.SetText(buffer[..n]);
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
