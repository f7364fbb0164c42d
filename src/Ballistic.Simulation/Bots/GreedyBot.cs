using Ballistic.Engine;

namespace Ballistic.Simulation;

/// <summary>
/// Spends at once: merges whenever two equal guns exist, places every gun, buys the next map as soon as it can
/// pay and otherwise the cheapest useful thing it can pay. It watches ads, but like a player who sits through
/// each one, at most one every <see cref="AdPauseSeconds"/>: an offer's ad, else a mystery box, the random gun
/// an ad area or an ad cell when nothing can be bought.
/// </summary>
public sealed class GreedyBot : IBot
{
    /// <summary>Game seconds between two ads the bot chooses to watch.</summary>
    public const float AdPauseSeconds = 60f;

    private readonly RefusedTaps _refused = new();
    private float _nextAd;

    public string Name => "greedy";

    public bool WatchesAds => true;

    private bool AdDue(GameView view) => view.RewardedAvailable && Time.time >= _nextAd;

    public void Decide(GameView view, PointerScript pointer)
    {
        _refused.Update(view);
        if (view.PopupShowing)
        {
            bool watch = AdDue(view);
            if (BotMoves.AnswerPopup(view, pointer, watch) && watch && pointer.Purpose is "claim") _nextAd = Time.time + AdPauseSeconds;
            return;
        }
        if (BotMoves.AnswerPopup(view, pointer, false)) return;
        if (BotMoves.Merge(view, pointer) || BotMoves.Place(view, pointer)) return;

        Purchase? cheapest = null;
        foreach (var p in view.ForSale)
        {
            if (p.Price > view.Coins || !view.CanPress(p.Kind) || _refused.Refused(p.Kind) || !BotMoves.IsUseful(view, p)) continue;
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
            _refused.Tapped(buy, view);
            return;
        }
        if (!AdDue(view)) return;
        if (view.MysteryBoxes.Count > 0) pointer.Tap(view.MysteryBoxes[0], "mystery-box");
        else if (view.RandomGunButton() is { } random) pointer.Tap(random, "random-gun");
        else if (view.AdAreas() is [var area, ..]) pointer.Tap(area.Screen, "ad-area");
        else
        {
            foreach (var cell in view.AdCells())
            {
                pointer.Tap(cell, "ad-cell");
                break;
            }
        }
        if (pointer.Busy) _nextAd = Time.time + AdPauseSeconds;
    }
}
