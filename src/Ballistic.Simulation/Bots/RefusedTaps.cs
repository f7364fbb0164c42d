using Ballistic.Engine;

namespace Ballistic.Simulation;

/// <summary>
/// What a player learns from a purchase button that took the tap and charged nothing (the tutorial holds the
/// drop upgrades until its end, for one): leave that kind of purchase alone for a while, then try again.
/// </summary>
public sealed class RefusedTaps
{
    public const float RetrySeconds = 10f;

    private readonly float[] _until = new float[Enum.GetValues<PurchaseKind>().Length];
    private PurchaseKind _pending;
    private double _spentBefore = double.NaN;

    public void Tapped(Purchase purchase, GameView view)
    {
        _pending = purchase.Kind;
        _spentBefore = view.Spent;
    }

    /// <summary>Called before the next decision: a tap that cost nothing was refused.</summary>
    public void Update(GameView view)
    {
        if (double.IsNaN(_spentBefore)) return;
        if (view.Spent <= _spentBefore) _until[(int)_pending] = Time.time + RetrySeconds;
        _spentBefore = double.NaN;
    }

    public bool Refused(PurchaseKind kind) => Time.time < _until[(int)kind];
}
