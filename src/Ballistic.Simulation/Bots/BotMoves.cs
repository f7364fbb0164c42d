using System.Numerics;

namespace Ballistic.Simulation;

/// <summary>The moves every bot makes the same way: answering popups, merging equal guns, placing waiting guns.</summary>
public static class BotMoves
{
    /// <summary>
    /// Answers what covers the field: the review dialog with "Not now"; an offer by claiming it (then the ad plays)
    /// when the bot watches ads, else with "No thanks" once it shows.
    /// </summary>
    public static bool AnswerPopup(GameView view, PointerScript pointer, bool watchAds)
    {
        if (view.ReviewDialogNotNow() is { } notNow)
        {
            pointer.Tap(notNow, "review-not-now");
            return true;
        }
        if (view.Popup() is not { } popup) return view.PopupShowing;
        if (watchAds && view.RewardedAvailable) pointer.Tap(popup.claim, "claim");
        else if (popup.noThanksShown) pointer.Tap(popup.noThanks, "no-thanks");
        return true;
    }

    /// <summary>
    /// Drags one gun onto another of the same level (never at the top level). A gun waiting in the merge row goes
    /// onto one on the field first, so the merged gun is at work at once.
    /// </summary>
    public static bool Merge(GameView view, PointerScript pointer)
    {
        var row = view.MergePlaces;
        var field = view.FreePlacement ? view.FieldGuns : view.Cells;
        int max = view.MaxLevel;
        GunSpot? from = null, to = null;
        int best = -1;
        // The highest level that has a pair wins: it makes the strongest gun.
        Consider(row, field);
        Consider(field, field);
        Consider(row, row);
        if (from is null || to is null) return false;
        pointer.Drag(from.Value.Screen, to.Value.Screen, "merge");
        return true;

        void Consider(IReadOnlyList<GunSpot> sources, IReadOnlyList<GunSpot> targets)
        {
            for (int i = 0; i < sources.Count; i++)
            {
                var a = sources[i];
                if (a.IsEmpty || a.Level >= max || a.Level <= best) continue;
                for (int j = 0; j < targets.Count; j++)
                {
                    var b = targets[j];
                    if (b.Level != a.Level || (ReferenceEquals(sources, targets) && i == j)) continue;
                    from = a;
                    to = b;
                    best = a.Level;
                    break;
                }
            }
        }
    }

    /// <summary>Drags the highest gun waiting in the merge row onto a free cell or free ground.</summary>
    public static bool Place(GameView view, PointerScript pointer)
    {
        GunSpot? waiting = null;
        foreach (var s in view.MergePlaces)
            if (!s.IsEmpty && (waiting is null || s.Level > waiting.Value.Level)) waiting = s;
        if (waiting is null) return false;
        if (FreeSpot(view) is not { } spot) return false;
        pointer.Drag(waiting.Value.Screen, spot, "place");
        return true;
    }

    /// <summary>Where a gun could stand now: a free unlocked cell, or free ground on a map without cells.</summary>
    public static Vector2? FreeSpot(GameView view)
    {
        if (view.FreePlacement) return view.FreeGround();
        foreach (var c in view.Cells)
            if (c.IsEmpty) return c.Screen;
        return null;
    }

    /// <summary>Guns waiting in the merge row.</summary>
    public static int Waiting(GameView view)
    {
        int n = 0;
        foreach (var s in view.MergePlaces)
            if (!s.IsEmpty) n++;
        return n;
    }

    /// <summary>Whether buying this does anything now: an upgrade not at the end of its table, a cell when no cell is free.</summary>
    public static bool IsUseful(GameView view, Purchase p) => p.Kind switch
    {
        PurchaseKind.DropSpeed => !view.DropSpeedMaxed,
        PurchaseKind.DropValue => !view.DropValueMaxed,
        PurchaseKind.Cell => FreeSpot(view) is null,
        _ => true,
    };
}
