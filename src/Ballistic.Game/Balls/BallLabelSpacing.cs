using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Keeps the value labels of balls that crowd together readable (balls pass through each other, so a clump under
/// a pipe holds many): over a grid of the field, each cell shows the label of its dearest ball (of equal ones,
/// the one out first), and a cell's label also gives way to a dearer one of a cell nearby when the two balls are
/// closer than their labels need. Hidden labels fade out and fade back in once the ball is clear. Runs after all
/// other per-frame work, every other frame; a pass looks at each ball once and at each shown label's neighbours,
/// and allocates nothing once its buffers have grown to the number of balls.
/// </summary>
public sealed class BallLabelSpacing : Component
{
    /// <summary>Two labels crowd when their balls' centres are closer than this share of the balls' radii added up.</summary>
    public const float CROWD_FRACTION = 0.85f;
    /// <summary>Seconds a label takes to fade out or back in.</summary>
    public const float FADE_SECONDS = 0.15f;
    /// <summary>Side of a grid cell in world units, about the width of a small ball's label.</summary>
    public const float CELL = 0.5f;
    /// <summary>Cells looked at around a shown label: enough for the largest balls' labels.</summary>
    private const int Reach = 2;
    /// <summary>Frames between passes.</summary>
    public const int EVERY = 2;

    private const int Columns = 24, Rows = 42;
    private const float Left = -Columns * CELL / 2f, Bottom = -Rows * CELL / 2f;

    private readonly int[] _best = new int[Columns * Rows];
    private int[] _cell = new int[512];
    private BallNew?[] _balls = new BallNew?[512];
    private float[] _x = new float[512], _y = new float[512], _r = new float[512];
    private double[] _value = new double[512];
    private int _frame;
    private float _elapsed;

    protected override void LateUpdate()
    {
        _elapsed += Time.unscaledDeltaTime;
        if (++_frame < EVERY) return;
        _frame = 0;
        float step = _elapsed / FADE_SECONDS;
        _elapsed = 0f;

        var pooler = ObjectPooler.Instance;
        if (pooler is null || !pooler.m_PoolableObjectDictionary.TryGetValue(PooleableObject.Ball, out var pool)) return;
        int n = Gather(pool.m_LockedObjects);
        Array.Fill(_best, -1);
        for (int i = 0; i < n; i++)
        {
            int c = CellOf(_x[i], _y[i]);
            _cell[i] = c;
            int b = _best[c];
            if (b < 0 || Dearer(i, b)) _best[c] = i;
        }
        for (int i = 0; i < n; i++)
        {
            bool shown = _best[_cell[i]] == i && !NearDearerLabel(i);
            _balls[i]!.FadeLabelTowards(shown ? 1f : 0f, step);
        }
        Array.Clear(_balls, 0, n);
    }

    /// <summary>Ball <paramref name="i"/> goes before <paramref name="j"/>: dearer, or as dear and out first.</summary>
    private bool Dearer(int i, int j) => _value[i] > _value[j] || (_value[i] == _value[j] && i < j);

    private int Gather(List<GameObject> active)
    {
        if (active.Count > _balls.Length) Grow(active.Count);
        int n = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var go = active[i];
            if (go is null || !go.activeInHierarchy) continue;
            var ball = go.GetComponent<BallNew>();
            if (ball is null) continue;
            var p = go.transform.position;
            _balls[n] = ball;
            _x[n] = p.X;
            _y[n] = p.Y;
            _r[n] = ball.VisualRadius;
            _value[n] = ball.DollarValue;
            n++;
        }
        return n;
    }

    private void Grow(int count)
    {
        int size = Math.Max(count, _balls.Length * 2);
        _cell = new int[size];
        _balls = new BallNew?[size];
        _x = new float[size];
        _y = new float[size];
        _r = new float[size];
        _value = new double[size];
    }

    private static int CellOf(float x, float y)
    {
        int cx = Math.Clamp((int)MathF.Floor((x - Left) / CELL), 0, Columns - 1);
        int cy = Math.Clamp((int)MathF.Floor((y - Bottom) / CELL), 0, Rows - 1);
        return cy * Columns + cx;
    }

    /// <summary>The label of a nearby cell belongs to a dearer ball close enough for the two labels to overlap.</summary>
    private bool NearDearerLabel(int i)
    {
        int cx = _cell[i] % Columns, cy = _cell[i] / Columns;
        for (int y = Math.Max(0, cy - Reach); y <= Math.Min(Rows - 1, cy + Reach); y++)
            for (int x = Math.Max(0, cx - Reach); x <= Math.Min(Columns - 1, cx + Reach); x++)
            {
                int j = _best[y * Columns + x];
                if (j < 0 || j == i || !Dearer(j, i)) continue;
                float reach = CROWD_FRACTION * (_r[i] + _r[j]);
                float dx = _x[i] - _x[j], dy = _y[i] - _y[j];
                if (dx * dx + dy * dy < reach * reach) return true;
            }
        return false;
    }
}
