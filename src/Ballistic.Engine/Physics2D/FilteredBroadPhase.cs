using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ballistic.Engine;

/// <summary>
/// The broad phase of the game's physics worlds: Aether's dynamic tree of fattened bounds, with a pair search
/// that leaves out, while it searches, the pairs the contact manager would refuse anyway (shapes whose layers
/// do not meet, shapes of one body, two bodies neither of which moves by itself). A field of balls that pass
/// through each other otherwise makes tens of pairs per moved ball every step, each sorted and then refused.
/// Pairs are kept as one number each (larger id high, smaller id low), so sorting them is a sort of integers,
/// in the same order as the engine's own broad phase: the contact manager sees the same pairs in the same order,
/// minus the refused ones.
/// A small world (the simulator's field holds a few dozen shapes) is searched by a scan of a flat copy of the
/// tree's fattened bounds instead of a walk down the tree: the same proxies match (the same overlap test on the
/// same bounds), found for a fraction of the cost; the pairs are sorted all the same, and every query of ours
/// treats its hits in an order of its own. Rays still walk the tree.
/// </summary>
internal sealed class FilteredBroadPhase : IBroadPhase
{
    private readonly DynamicTree<FixtureProxy> _tree = new();
    private readonly BroadPhaseQueryCallback _collect;
    private int[] _moves = new int[64];
    private int _moveCount;
    private long[] _pairs = new long[256];
    private int _pairCount;
    private int _queryId;
    private Fixture? _queryFixture;
    // The live proxies in a flat list with a copy of each one's fattened bounds (refreshed whenever the tree may
    // have changed them), and each proxy's place in it by id.
    private int[] _ids = new int[64];
    private AABB[] _fat = new AABB[64];
    private int[] _slotOf = new int[128];
    // Each listed shape's layer bits and group, read at the start of a pair search: nothing changes them during a step.
    private int[] _category = new int[64], _mask = new int[64];
    private short[] _group = new short[64];
    private Fixture?[] _fixture = new Fixture?[64];

    public FilteredBroadPhase() => _collect = Collect;

    /// <summary>Up to this many proxies, searches scan the flat list; past it they walk the tree.</summary>
    internal int ScanLimit { get; set; } = DefaultScanLimit;

    internal const int DefaultScanLimit = 96;

    public int ProxyCount { get; private set; }

    private bool Scans => ProxyCount <= ScanLimit;

    public int AddProxy(ref AABB aabb)
    {
        int id = _tree.AddProxy(ref aabb);
        if (id >= _slotOf.Length) Array.Resize(ref _slotOf, Math.Max(id + 1, _slotOf.Length * 2));
        int slot = ProxyCount++;
        if (slot == _ids.Length)
        {
            Array.Resize(ref _ids, slot * 2);
            Array.Resize(ref _fat, slot * 2);
            Array.Resize(ref _category, slot * 2);
            Array.Resize(ref _mask, slot * 2);
            Array.Resize(ref _group, slot * 2);
            Array.Resize(ref _fixture, slot * 2);
        }
        _ids[slot] = id;
        _tree.GetFatAABB(id, out _fat[slot]);
        _slotOf[id] = slot;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < _moveCount; i++)
            if (_moves[i] == proxyId) _moves[i] = -1;
        int slot = _slotOf[proxyId], last = --ProxyCount;
        if (slot != last)
        {
            int moved = _ids[last];
            _ids[slot] = moved;
            _fat[slot] = _fat[last];
            _fixture[slot] = _fixture[last];
            _slotOf[moved] = slot;
        }
        _fixture[last] = null;
        _tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        bool reinserted = _tree.MoveProxy(proxyId, ref aabb, displacement);
        _tree.GetFatAABB(proxyId, out _fat[_slotOf[proxyId]]);
        if (reinserted) BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        _tree.SetUserData(proxyId, proxy);
        _fixture[_slotOf[proxyId]] = proxy.Fixture;
    }

    public FixtureProxy GetProxy(int proxyId) => _tree.GetUserData(proxyId);

    public bool TestOverlap(int proxyIdA, int proxyIdB) =>
        AABB.TestOverlap(ref _fat[_slotOf[proxyIdA]], ref _fat[_slotOf[proxyIdB]]);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        if (!Scans)
        {
            _tree.Query(callback, ref aabb);
            return;
        }
        for (int i = 0; i < ProxyCount; i++)
            if (AABB.TestOverlap(ref _fat[i], ref aabb) && !callback(_ids[i])) return;
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVector2 newOrigin)
    {
        _tree.ShiftOrigin(newOrigin);
        for (int i = 0; i < ProxyCount; i++) _tree.GetFatAABB(_ids[i], out _fat[i]);
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairCount = 0;
        bool scan = Scans;
        if (scan && _moveCount > 0)
            for (int i = 0; i < ProxyCount; i++)
            {
                var f = _fixture[i] ?? _tree.GetUserData(_ids[i]).Fixture;
                _category[i] = (int)f.CollisionCategories;
                _mask[i] = (int)f.CollidesWith;
                _group[i] = f.CollisionGroup;
            }
        for (int i = 0; i < _moveCount; i++)
        {
            _queryId = _moves[i];
            if (_queryId < 0) continue;
            _queryFixture = _tree.GetUserData(_queryId).Fixture;
            if (scan) ScanPairs(_slotOf[_queryId]);
            else
            {
                _tree.GetFatAABB(_queryId, out var fat);
                _tree.Query(_collect, ref fat);
            }
        }
        _moveCount = 0;
        _queryFixture = null;
        Array.Sort(_pairs, 0, _pairCount);
        int p = 0;
        while (p < _pairCount)
        {
            long pair = _pairs[p];
            callback((int)(pair & 0xFFFFFFFFL), (int)(pair >> 32));
            p++;
            while (p < _pairCount && _pairs[p] == pair) p++;
        }
    }

    /// <summary>
    /// The listed shapes whose bounds overlap those of the shape in the slot. Shapes whose layers keep them apart
    /// are passed over before their bounds are looked at, unless a shared group decides for the layers.
    /// </summary>
    private void ScanPairs(int slot)
    {
        ref var fat = ref _fat[slot];
        int category = _category[slot], mask = _mask[slot];
        short group = _group[slot];
        for (int j = 0; j < ProxyCount; j++)
        {
            if (j == slot) continue;
            if (((mask & _category[j]) == 0 || (category & _mask[j]) == 0) && (group == 0 || group != _group[j])) continue;
            if (AABB.TestOverlap(ref _fat[j], ref fat)) Pair(_ids[j], _fixture[j] ?? _tree.GetUserData(_ids[j]).Fixture);
        }
    }

    private bool Collect(int proxyId)
    {
        if (proxyId != _queryId) Pair(proxyId, _tree.GetUserData(proxyId).Fixture);
        return true;
    }

    private void Pair(int proxyId, Fixture other)
    {
        if (!MayTouch(_queryFixture!, other)) return;
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        int low = Math.Min(proxyId, _queryId), high = Math.Max(proxyId, _queryId);
        _pairs[_pairCount++] = ((long)high << 32) | (uint)low;
    }

    /// <summary>
    /// False only for pairs the contact manager refuses: the same body, two bodies of which neither is dynamic,
    /// or shapes whose groups or layers keep them apart (the engine's own rules, checked again when it adds the pair).
    /// </summary>
    internal static bool MayTouch(Fixture a, Fixture b)
    {
        var bodyA = a.Body;
        var bodyB = b.Body;
        if (ReferenceEquals(bodyA, bodyB)) return false;
        if (bodyA.BodyType != BodyType.Dynamic && bodyB.BodyType != BodyType.Dynamic) return false;
        if (a.CollisionGroup == b.CollisionGroup && a.CollisionGroup != 0) return a.CollisionGroup > 0;
        return (a.CollidesWith & b.CollisionCategories) != 0 && (a.CollisionCategories & b.CollidesWith) != 0;
    }

    private void BufferMove(int proxyId)
    {
        if (_moveCount == _moves.Length) Array.Resize(ref _moves, _moves.Length * 2);
        _moves[_moveCount++] = proxyId;
    }
}
