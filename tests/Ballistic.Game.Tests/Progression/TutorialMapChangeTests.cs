/*
 * Checks that moving to the second map finishes the tutorial and leaves the player able to buy.
 * Configuration or save files are written in the callback given to PlacementWorld, so that they
 * are there when the game starts. One test buys the map by tapping, the other starts from a save
 * already on it, and both end in AssertThePlayerCanGoOn.
 */
using Ballistic.Engine;
using Ballistic.Game.Scenes;
using Ballistic.Game.Tests.Placement;

namespace Ballistic.Game.Tests.Progression;

/// <summary>Leaving the first map before the tutorial is done, with the money to do so from the start.</summary>
public sealed class TutorialMapChangeTests
{
    private const string RICH = "\"StartMoney\":5000000";

    /// <summary>The packaged map table with a map without cells second.</summary>
    private static string FreeSecondMap()
    {
        // The first map without cells is moved to index 1 and the rest keep their order: if it was
        // at 4, the result is 0, 4, 1, 2, 3, 5 and so on. If there is none, the index is -1 and
        // the array access throws.
        var table = JsonUtility.FromJson<Levels>(Resources.LoadText("Levels"))!;
        int free = Array.FindIndex(table.levels, l => l.cells.Length == 0);
        table.levels = [table.levels[0], table.levels[free], .. table.levels[1..free], .. table.levels[(free + 1)..]];
        // The table is serialized twice: first to JSON text, then to a quoted string, so the
        // member's value is a string that contains JSON.
        return "\"Levels\":" + System.Text.Json.JsonSerializer.Serialize(JsonUtility.ToJson(table));
    }

    private static void Tap(PlacementWorld w, GameObject target) => w.Tap(((RectTransform)target.transform).GetWorldRect().center);

    private static GameObject TapToPlay() =>
        UIManager.Instance!.UIPanelsDictionary.TryGetValue(PanelNames.MainMenu, out var menu)
            ? menu.UIPanel!.transform.Find("TapToPlay")!.gameObject
            : throw new InvalidOperationException("no main menu");

    /// <summary>"NEW GUN" brings a gun into the merge row and "DROP SPEED" takes its tap.</summary>
    private static void AssertThePlayerCanGoOn(PlacementWorld w)
    {
        // The check spends money and fills a merge place, so it needs coins and a free place. It
        // compares with counts taken just before each tap, which lets it run again after a
        // restart.
        var tutorial = TutorialManager.Instance!;
        Assert.True(tutorial.IsTutorialOver);
        Assert.False(tutorial.handRect!.gameObject.activeSelf);
        int guns = w.PlaceLevels().Count(l => l >= 0);
        Tap(w, DevScene.Buttons!.NewGun.gameObject);
        Assert.Equal(guns + 1, w.PlaceLevels().Count(l => l >= 0));
        var dropper = GameObject.FindObjectOfType<BallDropperNew>()!;
        int speed = dropper.ballDropperNewData.FrequencyClickTimes;
        Tap(w, DevScene.Buttons.DropSpeed.gameObject);
        Assert.Equal(speed + 1, dropper.ballDropperNewData.FrequencyClickTimes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Buying_the_next_map_during_the_tutorial_ends_it_on_every_kind_of_map(bool nextMapHasNoCells)
    {
        using var w = new PlacementWorld(w => w.WriteRemoteMembers(RICH + (nextMapHasNoCells ? "," + FreeSecondMap() : "")));
        var tutorial = TutorialManager.Instance!;
        Assert.True(tutorial.CheckState(TutorialStates.ShowTurretMerge));
        // The game starts with two guns of level 0 and three empty places.
        Assert.Equal([0, 0, -1, -1, -1], w.PlaceLevels());

        Tap(w, TapToPlay());
        Tap(w, w.Loader.secondLevelCanBeOpened!);
        w.ConfirmNextMap();
        Assert.Equal(1, w.Game.map);
        Assert.Equal(nextMapHasNoCells, w.Loader.levelHasNoCells);
        w.Host.Step(2);
        Assert.True(tutorial.CheckState(TutorialStates.TutorialOver));
        AssertThePlayerCanGoOn(w);

        // The end has to survive in the save, not just in the running game.
        w.Restart();
        Assert.True(TutorialManager.Instance!.CheckState(TutorialStates.TutorialOver));
        AssertThePlayerCanGoOn(w);
    }

    [Fact]
    public void A_save_left_on_a_later_map_with_the_tutorial_unfinished_ends_it_at_start()
    {
        using var w = new PlacementWorld(static w =>
        {
            // Map numbers start at 0, so map 1 is the second map; the coins pay for the purchases
            // made later.
            SaveSystem.SavePlayer(new PlayerData { coins = 1e6, map = 1, currentLevel = 1 });
            SaveSystem.SaveData(new TutorialWrapper { state = TutorialStates.ShowTurretMerge }, TutorialManager.SAVE_FILE);
        });
        Assert.True(TutorialManager.Instance!.CheckState(TutorialStates.TutorialOver));
        Tap(w, TapToPlay());
        AssertThePlayerCanGoOn(w);
    }
}
