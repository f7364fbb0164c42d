using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Lays the demo track out ahead of the runner in rows (pickups, coin lines, low walls, gates) and takes back
/// what falls behind. Pieces come from one pool per kind, so a long run builds nothing new once the pools are
/// warm. The first rows put pickups on the middle lane, so even a runner that is never steered stacks some.
/// </summary>
public sealed class KitCourse : Component
{
    public Transform? runner;
    public KitDepthSorter? sorter;
    public readonly GameObjectTemplate?[] templates = new GameObjectTemplate?[4];

    /// <summary>The physics layer each kind is built on (a piece taken back gets it again).</summary>
    public readonly int[] layers = new int[4];
    public float rowSpacing = 2.6f;
    public float firstRow = 4f;
    public float ahead = 28f;
    public float behind = 6f;
    public float laneWidth = 1.5f;
    public int straightRows = 7;
    public int gateEvery = 11;

    /// <summary>Called when a piece is laid out again after being taken back (a coin must be collectable anew).</summary>
    public Action<GameObject, KitPiece>? onReuse;

    private readonly List<(GameObject go, KitPiece kind)> _live = new(128);
    private readonly Stack<GameObject>[] _pools = [new(), new(), new(), new()];
    private readonly Dictionary<GameObject, KitPiece> _kinds = new();
    private float _nextRowZ;
    private int _row;

    public int LiveCount => _live.Count;

    protected override void Start() => _nextRowZ = (runner?.position.Z ?? 0f) + firstRow;

    protected override void Update()
    {
        if (runner is null) return;
        float z = runner.position.Z;
        for (int guard = 0; guard < 8 && _nextRowZ < z + ahead; guard++)
        {
            LayRow(_row++, _nextRowZ);
            _nextRowZ += rowSpacing;
        }
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var (go, kind) = _live[i];
            if (go.IsDestroyed) { _live.RemoveAt(i); continue; }
            if (go.transform.position.Z < z - behind)
            {
                _live.RemoveAt(i);
                Return(go, kind);
            }
        }
    }

    private void LayRow(int row, float z)
    {
        if (row < straightRows)
        {
            Take(KitPiece.Pickup, new Vector3(0f, 0f, z));
            if (row % 2 == 1)
            {
                Take(KitPiece.Coin, new Vector3(-laneWidth, 0.45f, z));
                Take(KitPiece.Coin, new Vector3(laneWidth, 0.45f, z));
            }
            return;
        }
        if (row % gateEvery == 0)
        {
            Take(KitPiece.Gate, new Vector3(0f, 0f, z));
            return;
        }
        int lane = RandomSource.Range(-1, 2);
        float x = lane * laneWidth;
        float roll = RandomSource.value;
        if (roll < 0.4f)
        {
            Take(KitPiece.Pickup, new Vector3(x, 0f, z));
            Take(KitPiece.Pickup, new Vector3(x, 0f, z + 0.8f));
        }
        else if (roll < 0.65f)
        {
            for (int i = 0; i < 3; i++) Take(KitPiece.Coin, new Vector3(x, 0.45f, z + i * 0.8f));
        }
        else
        {
            Take(KitPiece.Obstacle, new Vector3(x, 0.3f, z));
            int other = lane == 0 ? (RandomSource.value < 0.5f ? -1 : 1) : 0;
            Take(KitPiece.Pickup, new Vector3(other * laneWidth, 0f, z));
        }
    }

    /// <summary>Lays a piece at a point: from its pool when one waits there, else newly built.</summary>
    public GameObject? Take(KitPiece kind, Vector3 at)
    {
        GameObject go;
        bool reused = _pools[(int)kind].Count > 0;
        if (reused) go = _pools[(int)kind].Pop();
        else
        {
            var template = templates[(int)kind];
            if (template is null) return null;
            go = template.Build();
            _kinds[go] = kind;
            if (sorter is not null)
            {
                var renderers = new List<WorldRenderer>();
                go.GetComponentsInChildren(renderers, includeInactive: true);
                foreach (var r in renderers)
                    if (r is not ShadowRenderer) sorter.Add(r);
            }
        }
        go.transform.position = at;
        go.transform.rotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        go.SetActive(true);
        _live.Add((go, kind));
        if (reused) onReuse?.Invoke(go, kind);
        return go;
    }

    /// <summary>The course lets go of a piece (the stack took it); it comes back through <see cref="Return(GameObject)"/>.</summary>
    public void Claim(GameObject go)
    {
        for (int i = 0; i < _live.Count; i++)
            if (ReferenceEquals(_live[i].go, go)) { _live.RemoveAt(i); return; }
    }

    /// <summary>Takes a piece back into its pool, putting it back the way it was built.</summary>
    public void Return(GameObject go)
    {
        if (_kinds.TryGetValue(go, out var kind)) Return(go, kind);
    }

    private void Return(GameObject go, KitPiece kind)
    {
        if (go.IsDestroyed) return;
        if (go.GetComponent<Rigidbody>() is { } body) EngineObject.Destroy(body);
        if (go.GetComponent<Collider>() is { } collider) collider.enabled = true;
        go.layer = layers[(int)kind];
        go.SetActive(false);
        _pools[(int)kind].Push(go);
    }
}
