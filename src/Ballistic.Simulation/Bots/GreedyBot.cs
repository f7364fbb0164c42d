namespace Ballistic.Simulation;

/// <summary>
/// Spends at once: answers offers with an ad, merges whenever two equal guns exist, places every gun, buys the
/// next map as soon as it can pay and otherwise the cheapest useful thing it can pay; opens mystery boxes and
/// takes the random gun when an ad is ready.
/// </summary>
public sealed class GreedyBot : IBot
{
    public string Name => "greedy";

    public bool WatchesAds => true;

    public void Decide(GameView view, PointerScript pointer)
    {
        if (BotMoves.AnswerPopup(view, pointer, WatchesAds)) return;
        if (BotMoves.Merge(view, pointer) || BotMoves.Place(view, pointer)) return;

        Purchase? cheapest = null;
        foreach (var p in view.ForSale)
        {
            if (p.Price > view.Coins || !view.CanPress(p.Kind) || !BotMoves.IsUseful(view, p)) continue;
            if (p.Kind == PurchaseKind.NextMap)
            {
                cheapest = p;
                break;
            }
            if (cheapest is null || p.Price < cheapest.Value.Price) cheapest = p;
        }
        if (cheapest is { } buy)
        {
            pointer.Tap(buy.Screen, buy);
            return;
        }
        if (!view.RewardedAvailable) return;
        if (view.MysteryBoxes.Count > 0) pointer.Tap(view.MysteryBoxes[0], "mystery-box");
        else if (view.RandomGunButton() is { } random) pointer.Tap(random, "random-gun");
        else
        {
            foreach (var cell in view.AdCells())
            {
                pointer.Tap(cell, "ad-cell");
                return;
            }
        }
    }
}
