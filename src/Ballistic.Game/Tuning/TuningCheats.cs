using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Shortcuts for testing the game, offered only in the tuning panel: money, a gun of any level, the next map
/// for free, the end of the tutorial, the next ad loaded or failing, and the wall clock moved for offline income.
/// Each does what the game would do on its own path, so the rest of the game reacts as in play.
/// </summary>
public static class TuningCheats
{
    public static void AddMoney(double amount)
    {
        if (GameManager.Instance is { } gm && double.IsFinite(amount) && amount > 0) gm.Coins += amount;
    }

    /// <summary>A gun of <paramref name="level"/> (from 0) in the first free merge place; false when the row is full.</summary>
    public static bool GiveGun(int level)
    {
        if (TurretManager.Instance is not { } roster || !roster.IsMergeAreaFree()) return false;
        roster.CreateTurret(Math.Clamp(level, 0, Math.Max(TurretTable.Current.Count - 1, 0)));
        return true;
    }

    /// <summary>The next map, its price given first so the purchase goes through as usual.</summary>
    public static bool SkipToNextMap()
    {
        if (LevelLoader.Instance is not { HasNextMapOffer: true } loader || GameManager.Instance is not { } gm) return false;
        double missing = loader.Price - gm.Coins;
        if (missing > 0) gm.Coins += missing;
        loader.GoToNextLevel();
        return true;
    }

    public static void FinishTutorial()
    {
        if (TutorialManager.Instance is not { } t || t.IsTutorialOver) return;
        t.SetState(TutorialStates.TutorialOver);
    }

    /// <summary>The next rewarded ad is ready now (<paramref name="fails"/> false) or fails when it is asked to show.</summary>
    public static bool NextAd(bool fails)
    {
        if (World.Current.GetService<IAdMediationService>() is not SimulatedMediationService ads) return false;
        if (fails) ads.FailNext(AdKind.Rewarded);
        else ads.MakeAvailableNow(AdKind.Rewarded);
        return true;
    }

    /// <summary>The wall clock jumps <paramref name="seconds"/> ahead while the game is away, as if it had been closed that long.</summary>
    public static void MoveWallClock(long seconds)
    {
        var world = World.Current;
        if (world.Clock is not OffsetWallClock clock) world.Clock = clock = new OffsetWallClock(world.Clock);
        world.SendApplicationFocus(false);
        world.SendApplicationPause(true);
        clock.OffsetSeconds += seconds;
        world.SendApplicationPause(false);
        world.SendApplicationFocus(true);
    }
}
