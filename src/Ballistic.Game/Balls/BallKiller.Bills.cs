using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The collector's bills, the value range that sizes them, and the best ball.</summary>
public sealed partial class BallKiller
{
    /// <summary>Best ball, then the ball's bills at its position, moving as the ball moved.</summary>
    public void HandleDollarCreation(Vector3 position, double amount, Vector2 velocity, float angularVelocity)
    {
        if (amount > ballKillerData.HighScore)
        {
            ballKillerData.HighScore = amount;
            UpdateHighScore();
        }
        int n = GetDollarCreateAmount(amount);
        var pooler = ObjectPooler.Instance;
        if (n <= 0 || pooler is null || !pooler.m_PoolableObjectDictionary.ContainsKey(PooleableObject.DollarBill)) return;
        for (int i = 0; i < n; i++)
        {
            var at = position + new Vector3(RandomSource.Range(-billSpread, billSpread), RandomSource.Range(-billSpread, billSpread) * 0.5f, 0f);
            var bill = pooler.SpawnObject(PooleableObject.DollarBill, at, Quaternion.Identity);
            if (bill.GetComponent<DollarBill>() is { } look) look.pile = this;
            if (bill.GetComponent<Rigidbody2D>() is { } rb)
            {
                rb.velocity = velocity;
                rb.angularVelocity = angularVelocity;
            }
            createdDollars.Add(bill);
        }
    }

    /// <summary>
    /// How many bills a ball of <paramref name="amount"/> makes: none below a thousandth of the range top, then
    /// from <see cref="minDollarCreateCount"/> to <see cref="maxDollarCreateCount"/> across the range. A ball
    /// above the range widens it; before new bills come, a full pile is trimmed as if half the ball were spent.
    /// </summary>
    public int GetDollarCreateAmount(double amount)
    {
        float v = amount > float.MaxValue ? float.MaxValue : (float)amount;
        int max = MaxBallValue;
        int min = MinBallValue;
        if (!(v > 0) || max / v > minMaxBallValueToDollarValueRatio) return 0;

        float span = (float)max - min;
        float t = span > 0 ? Math.Clamp((v - min) / span, 0f, 1f) : v >= max ? 1f : 0f;
        int result = (int)MathF.Ceiling(minDollarCreateCount + (maxDollarCreateCount - minDollarCreateCount) * t);

        if (v > max)
        {
            // The range lives in 32-bit integers: it stops growing at their limit.
            int newMax = (int)Math.Min((long)max * 10, int.MaxValue);
            MaxBallValue = newMax;
            MinBallValue = (int)Math.Min((long)min * 5, newMax / 2);
        }
        if (createdDollars.Count > maxDollarBillAmount) OnCoinsUsed(GameManager.Instance?.Coins ?? 0, v * 0.5f);
        result = Math.Max(result, 0);
        // A ball small against the balance trims one bill but may bring several: the oldest make room, so the pile
        // stays at its size however rich the player is.
        int over = createdDollars.Count + Math.Min(result, maxDollarBillAmount) - maxDollarBillAmount;
        if (over > 0) PopOldest(over);
        return Math.Min(result, maxDollarBillAmount);
    }

    /// <summary>Money was spent: pops the oldest bills, about the spent fraction of the balance, at least one.</summary>
    public void OnCoinsUsed(double initialAmount, double useAmount)
    {
        int size = createdDollars.Count;
        if (size == 0) return;
        float fraction = initialAmount > 0 ? Math.Clamp((float)(useAmount / initialAmount), 0f, 1f) : 1f;
        if (!float.IsFinite(fraction)) fraction = 1f;
        PopOldest(Math.Min((int)(1 + (size - 1) * fraction), size));
    }

    /// <summary>
    /// Pops the <paramref name="k"/> oldest bills and forgets their saved positions. The file follows with the next
    /// position save (every few seconds, and when the game pauses, loses focus or quits): with a full pile every
    /// ball pops bills, and a write per ball bought nothing the periodic save does not.
    /// </summary>
    private void PopOldest(int k)
    {
        k = Math.Min(k, createdDollars.Count);
        if (k <= 0) return;
        int saved = Math.Min(k, dollarPositions.pos.Count);
        if (saved > 0)
        {
            dollarPositions.pos.RemoveRange(0, saved);
            _positionsChanged = true;
        }

        var pooler = ObjectPooler.Instance;
        bool pops = pooler is not null && pooler.m_PoolableObjectDictionary.ContainsKey(PooleableObject.PopVfx);
        for (int i = 0; i < k; i++)
        {
            var bill = createdDollars[i];
            if (!Exists(bill)) continue;
            var at = bill.transform.position;
            var look = bill.GetComponent<DollarBill>();
            _popped.Add(new Popped(new Vector2(at.X, at.Y), look?.HalfWidth ?? 0f, look?.HalfHeight ?? 0f));
            if (pops) pooler!.SpawnObject(PooleableObject.PopVfx, at, Quaternion.Identity);
            pooler?.DeSpawnObject(PooleableObject.DollarBill, bill);
        }
        createdDollars.RemoveRange(0, k);
        // The pile settles into the gaps once a frame (LateUpdate), however many balls popped bills in it.
    }

    /// <summary>Lets the pile sink into the gaps of the bills popped since the last call.</summary>
    public void SettlePile()
    {
        if (_popped.Count == 0) return;
        SinkAbove(_popped);
        _popped.Clear();
    }

    /// <summary>
    /// Settled bills over popped ones sink into the gap, so the pile never hangs in the air. From the lowest up,
    /// a bill with a popped bill under it comes down onto the highest settled bill left under it (as already
    /// lowered), or else to where the lowest popped bill under it lay. Bills still falling need nothing: gravity
    /// takes them down.
    /// </summary>
    private void SinkAbove(List<Popped> popped)
    {
        if (popped.Count == 0) return;
        _pile.Clear();
        for (int i = 0; i < createdDollars.Count; i++)
        {
            var bill = createdDollars[i];
            if (!Exists(bill) || bill.GetComponent<DollarBill>() is not { settled: true } settled) continue;
            var p = bill.transform.position;
            _pile.Add(new PileBill(settled, p.X, p.Y, settled.HalfWidth, settled.HalfHeight));
        }
        var pile = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pile);
        pile.Sort(static (a, b) => a.Y.CompareTo(b.Y));
        for (int i = 0; i < pile.Length; i++)
        {
            ref var b = ref pile[i];
            float bottom = float.MaxValue;
            for (int j = 0; j < popped.Count; j++)
            {
                var q = popped[j];
                if (q.At.Y < b.Y && MathF.Abs(b.X - q.At.X) < b.HalfWidth + q.HalfWidth)
                    bottom = MathF.Min(bottom, q.At.Y - q.HalfHeight);
            }
            b.NewY = b.Y;
            if (bottom == float.MaxValue) continue;
            for (int k = 0; k < i; k++)
            {
                ref var r = ref pile[k];
                if (r.Y < b.Y && MathF.Abs(b.X - r.X) < b.HalfWidth + r.HalfWidth)
                    bottom = MathF.Max(bottom, r.NewY + r.HalfHeight);
            }
            b.NewY = MathF.Min(b.Y, bottom + b.HalfHeight);
            b.Bill.SinkBy(b.Y - b.NewY);
        }
        _pile.Clear();
    }

    private struct PileBill(DollarBill bill, float x, float y, float halfWidth, float halfHeight)
    {
        public readonly DollarBill Bill = bill;
        public readonly float X = x, Y = y, HalfWidth = halfWidth, HalfHeight = halfHeight;
        public float NewY;
    }

    private readonly record struct Popped(Vector2 At, float HalfWidth, float HalfHeight);

    /// <summary>
    /// Whether a bill coming to rest may join the pile where it lies. Not when it lies on settled bills and the pile
    /// falls away beside it more steeply than <see cref="PileStep"/> per <see cref="SlideProbe"/> (looked at one,
    /// two and three probe lengths away, so a narrow wall of standing bills counts as steep too): then
    /// <paramref name="side"/> is the side to slide down (-1 left, 1 right). Where no settled bill is, the pile is as
    /// low as its lowest bill; beyond <see cref="pileHalfWidth"/> (the walls) it counts as high.
    /// </summary>
    public bool MayRestAt(DollarBill bill, out float side)
    {
        side = 0f;
        var p = bill.transform.position;
        float hw = bill.HalfWidth, bottom = p.Y - bill.HalfHeight, ground = bottom;
        Span<float> left = stackalloc float[Probes];
        Span<float> right = stackalloc float[Probes];
        left.Fill(float.NegativeInfinity);
        right.Fill(float.NegativeInfinity);
        bool onPile = false;
        for (int i = 0; i < createdDollars.Count; i++)
        {
            var other = createdDollars[i];
            if (!Exists(other) || other.GetComponent<DollarBill>() is not { settled: true } s || ReferenceEquals(s, bill)) continue;
            var q = other.transform.position;
            float sw = s.HalfWidth, sh = s.HalfHeight, top = q.Y + sh;
            ground = MathF.Min(ground, q.Y - sh);
            if (q.Y < p.Y && MathF.Abs(q.X - p.X) < hw + sw && top >= bottom - 0.1f) onPile = true;
            for (int k = 0; k < Probes; k++)
            {
                float d = SlideProbe * (k + 1);
                if (MathF.Abs(q.X - (p.X - d)) < sw) left[k] = MathF.Max(left[k], top);
                if (MathF.Abs(q.X - (p.X + d)) < sw) right[k] = MathF.Max(right[k], top);
            }
        }
        if (!onPile) return true;
        float worstLeft = 0f, worstRight = 0f;
        for (int k = 0; k < Probes; k++)
        {
            float d = SlideProbe * (k + 1), allowed = PileStep * (k + 1);
            float l = p.X - d < -pileHalfWidth ? float.PositiveInfinity : MathF.Max(left[k], ground);
            float r = p.X + d > pileHalfWidth ? float.PositiveInfinity : MathF.Max(right[k], ground);
            worstLeft = MathF.Max(worstLeft, bottom - l - allowed);
            worstRight = MathF.Max(worstRight, bottom - r - allowed);
        }
        if (worstLeft <= 0f && worstRight <= 0f) return true;
        side = worstLeft >= worstRight ? -1f : 1f;
        return false;
    }

    /// <summary>Writes where the bills lie now (bills destroyed by other means are skipped).</summary>
    public void SaveAllPositionData()
    {
        var list = dollarPositions.pos;
        int n = 0;
        for (int i = 0; i < createdDollars.Count; i++)
        {
            var bill = createdDollars[i];
            if (!Exists(bill)) continue;
            var p = bill.transform.position;
            if (n < list.Count)
            {
                list[n].x = p.X;
                list[n].y = p.Y;
            }
            else list.Add(new Vec2D(p));
            n++;
        }
        if (list.Count > n) list.RemoveRange(n, list.Count - n);
        dollarPositions.Save();
        _positionsChanged = false;
    }

    public void OnMapChanged(int map)
    {
        long inflation = GameManager.Instance?.inflation ?? 1;
        MaxBallValue = (int)Math.Clamp(InitialMaxBallValue * inflation, 1, int.MaxValue);
        MinBallValue = (int)Math.Clamp(InitialMinBallValue * inflation, 1, int.MaxValue);
    }

    /// <summary>"BEST " and the best ball, or nothing before the first ball.</summary>
    public void UpdateHighScore()
    {
        if (highScore is null) return;
        double best = ballKillerData.HighScore;
        highScore.text = best > 0 ? BEST + Utility.FormatBigNumbers(best, true) : "";
    }

    private void SpawnSavedBills()
    {
        var pooler = ObjectPooler.Instance;
        if (pooler is null || !pooler.m_PoolableObjectDictionary.ContainsKey(PooleableObject.DollarBill)) return;
        var list = dollarPositions.pos;
        for (int i = 0; i < list.Count; i++)
        {
            var bill = pooler.SpawnObject(PooleableObject.DollarBill, list[i].GetVector3(), Quaternion.Identity);
            if (bill.GetComponent<DollarBill>() is { } look) look.pile = this;
            if (bill.GetComponent<Rigidbody2D>() is { } rb)
            {
                rb.velocity = Vector2.Zero;
                rb.angularVelocity = 0f;
            }
            createdDollars.Add(bill);
        }
    }
}
