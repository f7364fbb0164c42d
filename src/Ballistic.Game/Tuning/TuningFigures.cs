using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The live figures of the tuning panel: frame times of the last seconds with their 99th percentile, income
/// per second of the last minutes (one sample a real second), and a snapshot of the field (bodies awake and
/// asleep, balls, bills, guns by level, balance, the next gun and map prices) taken a few times a second.
/// Buffers are made once; a sample allocates nothing.
/// </summary>
public sealed class TuningFigures
{
    public const int FrameSamples = 300;
    public const int IncomeSamples = 300;
    private const float SnapshotSeconds = 0.25f;

    private readonly float[] _frames = new float[FrameSamples];
    private readonly float[] _sorted = new float[FrameSamples];
    private readonly float[] _income = new float[IncomeSamples];
    private int _frameCount, _frameNext, _incomeCount, _incomeNext;
    private float _sinceSecond, _sinceSnapshot = SnapshotSeconds;
    private double _lastEarned = double.NaN;

    public ReadOnlySpan<float> FrameMilliseconds => _frames;
    public int FrameOffset => _frameCount < FrameSamples ? 0 : _frameNext;
    public ReadOnlySpan<float> IncomePerSecond => _income;
    public int IncomeOffset => _incomeCount < IncomeSamples ? 0 : _incomeNext;

    public float FrameP99 { get; private set; }
    public float FrameMedian { get; private set; }
    public int BodiesAwake { get; private set; }
    public int BodiesAsleep { get; private set; }
    public int Balls { get; private set; }
    public int Bills { get; private set; }
    public int[] GunsByLevel { get; private set; } = [];
    public double Balance { get; private set; }
    public double NextGunPrice { get; private set; }
    public double NextMapPrice { get; private set; }

    /// <summary>One window frame of <paramref name="seconds"/> real time.</summary>
    public void Sample(float seconds)
    {
        _frames[_frameNext] = seconds * 1000f;
        _frameNext = (_frameNext + 1) % FrameSamples;
        if (_frameCount < FrameSamples) _frameCount++;
        _sinceSecond += seconds;
        if (_sinceSecond >= 1f)
        {
            _sinceSecond -= MathF.Floor(_sinceSecond);
            double earned = GameManager.Instance?.totalCoinsEarned ?? 0;
            _income[_incomeNext] = double.IsNaN(_lastEarned) ? 0 : (float)(earned - _lastEarned);
            _lastEarned = earned;
            _incomeNext = (_incomeNext + 1) % IncomeSamples;
            if (_incomeCount < IncomeSamples) _incomeCount++;
        }
        _sinceSnapshot += seconds;
        if (_sinceSnapshot < SnapshotSeconds) return;
        _sinceSnapshot = 0;
        Snapshot();
    }

    private void Snapshot()
    {
        Array.Copy(_frames, _sorted, _frameCount);
        Array.Sort(_sorted, 0, _frameCount);
        FrameMedian = _frameCount == 0 ? 0 : _sorted[_frameCount / 2];
        FrameP99 = _frameCount == 0 ? 0 : _sorted[Math.Min(_frameCount - 1, (int)MathF.Ceiling(_frameCount * 0.99f) - 1)];
        if (!World.HasCurrent) return;
        (BodiesAwake, BodiesAsleep) = Physics2D.World.CountBodies();
        var (ballsAwake, ballsAsleep) = Physics2D.World.CountBodies((1 << Scenes.FieldPhysics.BALL) | (1 << Scenes.FieldPhysics.BALL_BOUNCE_POINT));
        Balls = ballsAwake + ballsAsleep;
        var (billsAwake, billsAsleep) = Physics2D.World.CountBodies((1 << Scenes.FieldPhysics.DOLLAR_BILL) | (1 << Scenes.FieldPhysics.BILL_PILE));
        Bills = billsAwake + billsAsleep;
        Balance = GameManager.Instance?.Coins ?? 0;
        NextGunPrice = TurretManager.Instance?.GetPrice() ?? 0;
        NextMapPrice = LevelLoader.Instance is { HasNextMapOffer: true } l ? l.Price : 0;
        int levels = Math.Max(TurretTable.Current.Count, 1);
        if (GunsByLevel.Length != levels) GunsByLevel = new int[levels];
        Array.Clear(GunsByLevel);
        if (TurretManager.Instance is { } roster)
            foreach (var g in roster.turretGoWrapped.turretGOs) GunsByLevel[Math.Clamp(g.level, 0, levels - 1)]++;
    }
}
