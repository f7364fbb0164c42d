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
        if (!Looks.Shown)
        {
            _unshownBills += Math.Max(n, 0);
            return;
        }
        var pooler = ObjectPooler.Instance;
        if (n <= 0 || pooler is null || !pooler.m_PoolableObjectDictionary.ContainsKey(PooleableObject.DollarBill)) return;
        for (int i = 0; i < n; i++)
        {
            var at = position + new Vector3(Looks.Range(-billSpread, billSpread), Looks.Range(-billSpread, billSpread) * 0.5f, 0f);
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
        if (BillCount > maxDollarBillAmount) OnCoinsUsed(GameManager.Instance?.Coins ?? 0, v * 0.5f);
        result = Math.Max(result, 0);
        // A ball small against the balance trims one bill but may bring several: the oldest make room, so the pile
        // stays at its size however rich the player is.
        int over = BillCount + Math.Min(result, maxDollarBillAmount) - maxDollarBillAmount;
        if (over > 0) PopOldest(over);
        return Math.Min(result, maxDollarBillAmount);
    }

    /// <summary>Money was spent: pops the oldest bills, about the spent fraction of the balance, at least one.</summary>
    public void OnCoinsUsed(double initialAmount, double useAmount)
    {
        int size = BillCount;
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
        k = Math.Min(k, BillCount);
        if (k <= 0) return;
        int saved = Math.Min(k, dollarPositions.pos.Count);
        if (saved > 0)
        {
            for (int i = 0; i < saved; i++) _spareSpots.Push(dollarPositions.pos[i]);
            dollarPositions.pos.RemoveRange(0, saved);
            _positionsChanged = true;
            _positionsOnDisk = false;
        }

        if (_unshownBills > 0)
        {
            _unshownBills -= k;
            return;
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

    /// <summary>
    /// Lets the pile sink into the gaps of the bills popped since the last call, so it never hangs in the air. From
    /// the lowest up, a settled bill with a popped bill under it comes down onto the highest settled bill left under
    /// it (as already lowered), or else to where the lowest popped bill under it lay. Bills still falling need
    /// nothing: gravity takes them down.
    /// </summary>
    public void SettlePile()
    {
        if (_popped.Count == 0) return;
        var pile = CollectPile(null);
        pile.Sort(static (a, b) => a.Y.CompareTo(b.Y));
        for (int i = 0; i < pile.Length; i++)
        {
            ref var b = ref pile[i];
            float bottom = float.MaxValue;
            for (int j = 0; j < _popped.Count; j++)
            {
                var q = _popped[j];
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
        _popped.Clear();
    }

    /// <summary>The settled bills (but <paramref name="except"/>) with where they lie, in the reused pile buffer.</summary>
    private Span<PileBill> CollectPile(DollarBill? except)
    {
        _pile.Clear();
        for (int i = 0; i < createdDollars.Count; i++)
        {
            var bill = createdDollars[i];
            if (!Exists(bill) || bill.GetComponent<DollarBill>() is not { settled: true } settled || ReferenceEquals(settled, except)) continue;
            var p = bill.transform.position;
            _pile.Add(new PileBill(settled, p.X, p.Y, settled.HalfWidth, settled.HalfHeight));
        }
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pile);
    }

    private struct PileBill(DollarBill bill, float x, float y, float halfWidth, float halfHeight)
    {
        public readonly DollarBill Bill = bill;
        public readonly float X = x, Y = y, HalfWidth = halfWidth, HalfHeight = halfHeight;
        public float NewY;
    }

    private readonly record struct Popped(Vector2 At, float HalfWidth, float HalfHeight);

    /// <summary>
    /// Where a bill coming to rest should lie instead, if not where it is: a bill standing steeper than
    /// <see cref="DollarBill.MaxRestTilt"/> is laid flat, and one the pile falls away from goes down the slope until
    /// it is gentle. The place is on the pile's surface there
    /// (or on the floor, at the height of the lowest bill), inside the walls. False when it may stay as it lies.
    /// </summary>
    public bool RestingPlace(DollarBill bill, out Vector2 place, out float angle)
    {
        var p = bill.transform.position;
        place = new Vector2(p.X, p.Y);
        angle = bill.transform.zAngle;
        bool standing = DollarBill.Tilt(angle) > DollarBill.MaxRestTilt;

        float flatHalf = bill.size.X * 0.5f, flatHeight = bill.size.Y * 0.5f;
        float limit = float.IsFinite(pileHalfWidth) ? MathF.Max(pileHalfWidth - flatHalf, 0f) : float.PositiveInfinity;
        var pile = CollectPile(bill);
        float bestX = Math.Clamp(p.X, -limit, limit), bestTop = SurfaceAt(pile, bestX, flatHalf, p.Y);
        // Down the slope, a step a little longer than a bill at a time (so the next spot is clear of the one it
        // leaves), while the pile beside falls away faster than PileStep per SlideProbe.
        float step = 2f * flatHalf + 0.05f, drop = PileStep * step / SlideProbe;
        bool moved = false;
        float dir = 0f;
        for (int k = 0; k < GlideSteps; k++)
        {
            float l = bestX - step < -limit ? float.PositiveInfinity : SurfaceAt(pile, bestX - step, flatHalf, p.Y);
            float r = bestX + step > limit ? float.PositiveInfinity : SurfaceAt(pile, bestX + step, flatHalf, p.Y);
            if (dir == 0f) dir = l <= r ? -1f : 1f;
            float next = dir < 0 ? l : r;
            if (!(next < bestTop - drop)) break;
            bestX += dir * step;
            bestTop = next;
            moved = true;
        }
        if (!moved && !standing) return false;
        // A little jitter keeps the bills from lining up in columns.
        if (moved) bestX = Math.Clamp(bestX + Looks.Range(-0.1f, 0.1f), -limit, limit);
        place = new Vector2(bestX, MathF.Min(bestTop + flatHeight, p.Y));
        // Laid flat, face up or down as it was nearer to.
        angle = MathF.Round(angle / 180f) * 180f;
        return true;
    }

    /// <summary>The top of the settled pile under a flat bill centred at <paramref name="x"/> (the lowest bill's bottom where there is none), never above <paramref name="below"/>.</summary>
    private static float SurfaceAt(ReadOnlySpan<PileBill> pile, float x, float halfWidth, float below)
    {
        float top = float.NegativeInfinity, ground = below;
        for (int i = 0; i < pile.Length; i++)
        {
            ref readonly var s = ref pile[i];
            ground = MathF.Min(ground, s.Y - s.HalfHeight);
            if (s.Y < below && MathF.Abs(s.X - x) < halfWidth + s.HalfWidth) top = MathF.Max(top, s.Y + s.HalfHeight);
        }
        return MathF.Max(top, ground);
    }

    // Positions of popped bills, for the next save to fill in again (saves come every few seconds).
    private readonly Stack<Vec2D> _spareSpots = new();

    // Whether the file holds the positions in the list (a settled pile that stayed put is not written again).
    private bool _positionsOnDisk;

    /// <summary>Writes where the bills lie now (bills destroyed by other means are skipped), unless the file has it already.</summary>
    public void SaveAllPositionData()
    {
        // Bills that are only counted lie nowhere: the file keeps what it held.
        if (!Looks.Shown) return;
        var list = dollarPositions.pos;
        int n = 0;
        bool moved = false;
        for (int i = 0; i < createdDollars.Count; i++)
        {
            var bill = createdDollars[i];
            if (!Exists(bill)) continue;
            var p = bill.transform.position;
            if (n < list.Count)
            {
                var at = list[n];
                moved |= at.x != p.X || at.y != p.Y;
                at.x = p.X;
                at.y = p.Y;
            }
            else if (_spareSpots.TryPop(out var spot))
            {
                spot.x = p.X;
                spot.y = p.Y;
                list.Add(spot);
                moved = true;
            }
            else
            {
                list.Add(new Vec2D(p));
                moved = true;
            }
            n++;
        }
        for (int i = n; i < list.Count; i++) _spareSpots.Push(list[i]);
        if (list.Count > n)
        {
            list.RemoveRange(n, list.Count - n);
            moved = true;
        }
        if (moved || !_positionsOnDisk) _positionsOnDisk = dollarPositions.Save();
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
        var list = dollarPositions.pos;
        if (!Looks.Shown)
        {
            _unshownBills += list.Count;
            return;
        }
        var pooler = ObjectPooler.Instance;
        if (pooler is null || !pooler.m_PoolableObjectDictionary.ContainsKey(PooleableObject.DollarBill)) return;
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
