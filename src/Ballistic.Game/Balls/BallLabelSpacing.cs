using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Keeps the value labels of balls that crowd together readable: where two balls are closer than their labels
/// need (balls pass through each other, so a clump under a pipe holds many), only the label of the dearer ball
/// shows (of equal ones, the one out first) and the others fade out, fading back in once the ball is clear. Runs
/// after all other per-frame work over a grid of the field, so a frame costs about one look at each ball's
/// neighbours and allocates nothing once its buffers have grown to the number of balls.
/// </summary>
public sealed class BallLabelSpacing : Component
{
    /// <summary>Two labels crowd when their balls' centres are closer than this share of the balls' radii added up.</summary>
    public const float CROWD_FRACTION = 0.85f;
    /// <summary>Seconds a label takes to fade out or back in.</summary>
    public const float FADE_SECONDS = 0.15f;
    /// <summary>Side of a grid cell in world units: at least the farthest two labels can crowd (the largest balls).</summary>
    public const float CELL = 1.1f;

    private const int Columns = 16, Rows = 28;
    private const float Left = -Columns * CELL / 2f, Bottom = -Rows * CELL / 2f;

    private readonly int[] _heads = new int[Columns * Rows];
    private int[] _next = new int[512];
    private int[] _cell = new int[512];
    private BallNew?[] _balls = new BallNew?[512];
    private float[] _x = new float[512], _y = new float[512], _r = new float[512];

    protected override void LateUpdate()
    {
        var pooler = ObjectPooler.Instance;
        if (pooler is null || !pooler.m_PoolableObjectDictionary.TryGetValue(PooleableObject.Ball, out var pool)) return;
        var active = pool.m_LockedObjects;
        int n = Gather(active);
        Array.Fill(_heads, -1);
        for (int i = 0; i < n; i++)
        {
            int c = CellOf(_x[i], _y[i]);
            _cell[i] = c;
            _next[i] = _heads[c];
            _heads[c] = i;
        }
        float step = FADE_SECONDS > 0 ? Time.unscaledDeltaTime / FADE_SECONDS : 1f;
        for (int i = 0; i < n; i++) _balls[i]!.FadeLabelTowards(Crowded(i) ? 0f : 1f, step);
        Array.Clear(_balls, 0, n);
    }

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
            n++;
        }
        return n;
    }

    private void Grow(int count)
    {
        int size = Math.Max(count, _balls.Length * 2);
        _next = new int[size];
        _cell = new int[size];
        _balls = new BallNew?[size];
        _x = new float[size];
        _y = new float[size];
        _r = new float[size];
    }

    private static int CellOf(float x, float y)
    {
        int cx = Math.Clamp((int)MathF.Floor((x - Left) / CELL), 0, Columns - 1);
        int cy = Math.Clamp((int)MathF.Floor((y - Bottom) / CELL), 0, Rows - 1);
        return cy * Columns + cx;
    }

    /// <summary>A dearer ball (or an equal one out earlier) near enough for their labels to overlap.</summary>
    private bool Crowded(int i)
    {
        int cx = _cell[i] % Columns, cy = _cell[i] / Columns;
        double value = _balls[i]!.DollarValue;
        for (int dy = -1; dy <= 1; dy++)
        {
            int y = cy + dy;
            if (y < 0 || y >= Rows) continue;
            for (int dx = -1; dx <= 1; dx++)
            {
                int x = cx + dx;
                if (x < 0 || x >= Columns) continue;
                for (int j = _heads[y * Columns + x]; j >= 0; j = _next[j])
                {
                    if (j == i) continue;
                    double other = _balls[j]!.DollarValue;
                    if (other < value || (other == value && j > i)) continue;
                    float reach = CROWD_FRACTION * (_r[i] + _r[j]);
                    float ddx = _x[i] - _x[j], ddy = _y[i] - _y[j];
                    if (ddx * ddx + ddy * ddy < reach * reach) return true;
                }
            }
        }
        return false;
    }
}
