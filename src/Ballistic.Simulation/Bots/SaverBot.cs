namespace Ballistic.Simulation;

/// <summary>
/// Saves for the purchase with the best income per dollar and buys nothing else meanwhile; merges and places
/// guns like any player, buys the next map when it can pay, and never watches an ad.
/// </summary>
public sealed class SaverBot : IBot
{
    public string Name => "saver";

    public bool WatchesAds => false;

    private readonly RefusedTaps _refused = new();

    public void Decide(GameView view, PointerScript pointer)
    {
        _refused.Update(view);
        if (BotMoves.AnswerPopup(view, pointer, WatchesAds)) return;
        if (BotMoves.Merge(view, pointer) || BotMoves.Place(view, pointer)) return;

        Purchase? target = null;
        double bestRatio = -1;
        foreach (var p in view.ForSale)
        {
            if (_refused.Refused(p.Kind) || !BotMoves.IsUseful(view, p)) continue;
            if (p.Kind == PurchaseKind.NextMap)
            {
                if (p.Price > view.Coins) continue;
                target = p;
                break;
            }
            double ratio = Gain(view, p) / Math.Max(p.Price, 1e-9);
            if (ratio > bestRatio)
            {
                bestRatio = ratio;
                target = p;
            }
        }
        if (target is not { } buy || buy.Price > view.Coins || !view.CanPress(buy.Kind)) return;
        pointer.Tap(buy.Screen, buy);
        _refused.Tapped(buy, view);
    }

    /// <summary>Income per second the purchase is expected to add.</summary>
    public static double Gain(GameView view, Purchase p)
    {
        double income = Math.Max(view.RecentIncome, 0.1);
        double power = 0;
        foreach (var g in view.FieldGuns) power += view.GunPower(g.Level);
        switch (p.Kind)
        {
            case PurchaseKind.NewGun:
                // Without a gun on the field nothing raises a ball's value: the first gun beats everything.
                return power <= 0 ? double.MaxValue / 4 : income * view.GunPower(0) / power;
            case PurchaseKind.Cell:
                int waiting = 0;
                foreach (var s in view.MergePlaces)
                    if (!s.IsEmpty) waiting = Math.Max(waiting, s.Level);
                return power <= 0 ? income : income * view.GunPower(waiting) / power;
            case PurchaseKind.DropSpeed:
                int f = view.DropSpeedLevel;
                return income * (view.DropInterval(f) / Math.Max(view.DropInterval(f + 1), 1e-3) - 1);
            case PurchaseKind.DropValue:
                int v = view.DropValueLevel;
                return income * (view.DropValue(v + 1) / Math.Max(view.DropValue(v), 1e-3) - 1);
            default:
                return 0;
        }
    }
}
