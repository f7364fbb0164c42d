/*
 * Runs the locked-area covers in a headless world: which layout shows, how saved and remote tables
 * are merged into the area data, and how an area opens by coins, by an ad or for nothing. The
 * constructor calls Start, which fills _gm and _controller for the test. Restart keeps the world's
 * saves but builds the game objects again through Start, so a LockedArea fetched before it is
 * stale and has to be looked up again with Area.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;
using Ballistic.Game.Tests.Offers;

namespace Ballistic.Game.Tests.Progression;

public sealed class LockedAreasTests : IDisposable
{
    private OffersWorld _w;
    private GameManager _gm = null!;
    private LockedAreasController _controller = null!;

    public LockedAreasTests() => _w = Start(null);

    public void Dispose() => _w.Dispose();

    /// <summary>A field with a camera, the game manager and the locked areas; no tutorial, so the covers show.</summary>
    private OffersWorld Start(string? remote, OffersWorld? over = null, Action? beforeAreas = null)
    {
        var w = over ?? new OffersWorld(remote: remote);
        // The game manager loads the field scene first; the areas belong to that scene.
        _gm = new GameObject("GameManager").AddComponent<GameManager>();
        w.Host.Step();
        // Loading takes several frames, so the wait is bounded at 2 seconds and fails here instead
        // of building the areas into a scene about to be replaced.
        Assert.True(w.Host.RunUntil(() => !_gm.IsLoadingScene, 2));
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().orthographicSize = FieldLayout.CameraHalfHeight;
        cam.transform.position = new Vector3(0, 0, -10);
        // The hook runs before the areas are built, so that whatever they look for when they
        // start, such as a running tutorial, is already there.
        beforeAreas?.Invoke();
        _controller = LockedAreasBuilder.Build();
        w.Host.Step(2);
        return w;
    }

    /// <summary>Quits and starts again over the same saves with another remote configuration.</summary>
    private void Restart(string? remote)
    {
        // Null means no remote file at all, so one left by an earlier call must go. File.Delete
        // does nothing when the file isn't there.
        if (remote is not null) _w.WriteRemote(remote);
        else File.Delete(Path.Combine(_w.Dir, LocalRemoteConfigService.DefaultFileName));
        // The world restarts first and is then handed to Start, which would otherwise create a new
        // one with empty saves.
        _w.Restart();
        Start(null, _w);
    }

    private LockedAreasController Controller => _controller;

    private LockedArea Area(string layout, string id)
    {
        // Mind the field names: the covers used when IsPipeDown is true are in lockedAreas, and
        // those used when it is false are in lockedAreasPipeDown.
        var table = layout == "PipeDown" ? _controller.lockedAreas : _controller.lockedAreasPipeDown;
        Assert.True(table.TryGetValue(id, out var area));
        return area!;
    }

    /// <summary>
    /// Both parts are needed: an unlocked area has its whole object switched off, while a cover
    /// waiting for the tutorial is recognised by its bgImage.
    /// </summary>
    private static bool Shown(LockedArea a) => a.gameObject.activeInHierarchy && a.bgImage!.activeSelf;

    [Theory]
    [InlineData(true, "PipeDown", "PipeUp")]
    [InlineData(false, "PipeUp", "PipeDown")]
    public void The_pipe_flag_picks_one_layout_and_hides_the_other(bool pipeDown, string used, string hidden)
    {
        Restart("{\"IsPipeDown\":" + (pipeDown ? "true" : "false") + "}");
        foreach (var spot in LockedAreasBuilder.PipeDownLayout)
        {
            // Both layouts use the same ids, so the spots of one serve to look up the covers of
            // the other.
            var a = Area(used, spot.Id);
            Assert.True(Shown(a), spot.Id);
            // The cover must hold the very object in the wrapper, not an equal copy, or an unlock
            // made on the cover would not show in the controller's table.
            Assert.Same(Controller.lockedAreaWrapper.lockedAreas.First(d => d.id == spot.Id), a.data);
            Assert.False(Area(hidden, spot.Id).gameObject.activeSelf);
        }
        Assert.Contains("Is pipe down: " + (pipeDown ? "True" : "False"), _w.Log.Infos);
    }

    [Fact]
    public void The_remote_table_applies_by_position_and_a_saved_unlock_outlasts_a_new_price()
    {
        var first = Area("PipeDown", "area1");
        // area1 costs 2000, so 5000 coins leave 3000.
        _gm.Coins = 5000;
        first.OnClicked();
        Assert.True(first.data.isUnlocked);
        Assert.Equal(3000, _gm.Coins);

        // Entry 2 (whatever its id) is forced open; entry 0 gets a new price but stays bought.
        Restart("""{"LockedArea":{"lockedAreas":[{"id":"x","price":99,"isUnlocked":false,"forceUnlock":false},{"id":"y","price":0,"isUnlocked":false,"forceUnlock":false},{"id":"z","price":500,"isUnlocked":false,"forceUnlock":true},{"id":"w","price":150000,"isUnlocked":false,"forceUnlock":false}]}}""");
        // The remote ids x, y, z and w are ignored and rows match by index. Row 0 says not
        // unlocked, yet the saved purchase wins while its price still becomes 99; row 2 opens
        // area3 without payment.
        var data = Controller.lockedAreaWrapper.lockedAreas;
        Assert.Equal(["area1", "area2", "area3", "area4"], data.Select(d => d.id));
        Assert.True(data[0].isUnlocked);
        Assert.Equal(99, data[0].price);
        Assert.False(Area("PipeDown", "area1").gameObject.activeSelf);
        Assert.Equal(500, data[2].price);
        Assert.False(Area("PipeDown", "area3").gameObject.activeSelf);
        Assert.True(Shown(Area("PipeDown", "area4")));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    public void A_remote_table_with_another_number_of_rows_applies_what_matches_with_one_warning(int rows)
    {
        // Each price is 100 plus its row index, which shows where a row landed. With two rows
        // area3 keeps its own 25000; with six it gets 102 and the last two rows have nowhere to
        // go.
        var entries = string.Join(",", Enumerable.Range(0, rows).Select(i => "{\"id\":\"r" + i + "\",\"price\":" + (100 + i) + ",\"isUnlocked\":false,\"forceUnlock\":false}"));
        Restart("{\"LockedArea\":{\"lockedAreas\":[" + entries + "]}}");
        var data = Controller.lockedAreaWrapper.lockedAreas;
        Assert.Equal(4, data.Length);
        Assert.Equal(100, data[0].price);
        Assert.Equal(101, data[1].price);
        Assert.Equal(rows > 2 ? 102 : 25000, data[2].price);
        Assert.Single(_w.Log.Warnings, l => l.Contains("locked-area table", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_from_a_field_with_fewer_areas_keeps_its_unlocks_by_id_with_one_warning()
    {
        // The only saved row is area3 at index 0. Matching by position would open area1; matching
        // by id opens index 2 and leaves area1 covered.
        SaveSystem.SaveData(new LockedAreaWrapper { lockedAreas = [new() { id = "area3", price = 25000, isUnlocked = true }] }, LockedAreasController.SAVE_FILE);
        Restart(null);
        var data = Controller.lockedAreaWrapper.lockedAreas;
        Assert.Equal(["area1", "area2", "area3", "area4"], data.Select(d => d.id));
        Assert.True(data[2].isUnlocked);
        Assert.False(Area("PipeDown", "area3").gameObject.activeSelf);
        Assert.True(Shown(Area("PipeDown", "area1")));
        Assert.Single(_w.Log.Warnings, l => l.Contains("locked area", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_remote_table_with_a_negative_price_is_not_used()
    {
        // One bad price rejects the whole table, so all four areas keep their built-in prices. The
        // 0 belongs to area2, the free area that is opened with an ad.
        Restart("""{"LockedArea":{"lockedAreas":[{"id":"a","price":-5,"isUnlocked":false,"forceUnlock":false}]}}""");
        Assert.Equal([2000, 0, 25000, 150000], Controller.lockedAreaWrapper.lockedAreas.Select(d => d.price));
        Assert.Single(_w.Log.Warnings, l => l.Contains("LockedArea", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unlock_under_one_layout_holds_under_the_other()
    {
        // UnlockArea is called directly to skip the ad; only the stored unlock matters here, as it
        // is kept by id and not by layout.
        Area("PipeDown", "area2").UnlockArea();
        Restart("""{"IsPipeDown":false}""");
        Assert.False(Area("PipeUp", "area2").gameObject.activeSelf);
        Assert.True(Shown(Area("PipeUp", "area1")));
    }

    [Fact]
    public void A_priced_area_turns_clickable_and_white_on_the_frame_the_player_can_pay_and_back()
    {
        var a = Area("PipeDown", "area3"); // 25,000
        // One coin short and then the exact price show that the limit is inclusive. Each change of
        // coins needs a step, because the cover is compared after a frame has run.
        _gm.Coins = 24_999;
        _w.Host.Step();
        Assert.False(a.animator!.GetBool(LockedArea.CLICKABLE));
        // Shown before the player could ever pay: the price starts in the unaffordable colour, not white.
        Assert.Equal(a.clearColor, a.priceLabel!.color);
        Assert.Equal(a.clearColor, a.dollarImage!.color);
        _gm.Coins = 25_000;
        _w.Host.Step();
        Assert.True(a.animator.GetBool(LockedArea.CLICKABLE));
        Assert.Equal(Color.white, a.priceLabel!.color);
        Assert.Equal("<size=75%>$<size=100%>25K", a.priceLabel.text);
        _gm.Coins = 10;
        _w.Host.Step();
        Assert.False(a.animator.GetBool(LockedArea.CLICKABLE));
        Assert.Equal(a.clearColor, a.priceLabel.color);
        a.OnClicked();
        Assert.False(a.data.isUnlocked); // cannot pay: nothing happens
    }

    [Fact]
    public void A_free_area_unlocks_only_after_a_finished_ad_or_at_once_when_no_ad_is_available_and_reports_no_amount()
    {
        var free = Area("PipeDown", "area2");
        // The tap only requests an ad, tagged with the area's id. A skipped ad must leave the area
        // locked and still tappable; only the second, finished one unlocks it.
        free.OnClicked();
        Assert.Equal(LockedArea.REWARD_ID_PREFIX + "area2", AdManager.Instance!.currentReward!.rewardId);
        Assert.False(free.data.isUnlocked);
        _w.Ads.AnswerRewarded(_w.Ads.RewardedShows[^1], RewardedVideoResult.Skipped);
        Assert.False(free.data.isUnlocked);
        free.OnClicked();
        _w.FinishAd();
        Assert.True(free.data.isUnlocked);
        // The data unlocks as soon as the ad ends, but the object stays active while its animation
        // plays, so time has to pass before it is checked.
        _w.Host.RunSeconds(1);
        Assert.False(free.gameObject.activeSelf); // gone after its unlock animation
        Assert.Contains(_w.Analytics.Events, e => e.Name == "pin_unlocked" && (string?)e.Get("pin_level") == "area2");
        // pin_unlock is a different event from pin_unlocked and must not be sent for an area that
        // cost nothing.
        Assert.DoesNotContain(_w.Analytics.Events, e => e.Name == "pin_unlock");

    }

    [Fact]
    public void A_free_area_tapped_with_no_ad_to_watch_opens_for_nothing()
    {
        // The constructor's world has ads ready, so it is disposed and replaced by one without
        // them before the areas are built.
        _w.Dispose();
        _w = Start(null, new OffersWorld(rewardedReady: false));
        _gm.Coins = 0;
        var free = Area("PipeDown", "area2");
        // The cover looks unavailable, with the loading sign on and the label in the unaffordable
        // colour, yet a tap still opens it. The empty list of shows proves that no ad was
        // requested.
        Assert.True(free.adLoading!.activeSelf);
        Assert.Equal(free.clearColor, free.freeLabel!.color);
        free.OnClicked();
        Assert.True(free.data.isUnlocked);
        Assert.Empty(_w.Ads.RewardedShows);
    }

    [Fact]
    public void A_tap_on_the_cover_pays_and_the_pocket_stops_holding_balls_out()
    {
        var a = Area("PipeDown", "area1");
        _gm.Coins = 2000;
        // The tap goes through the pointer instead of OnClicked, so finding the cover under the
        // screen point is tested too. Press and release each get their own step, so that both are
        // seen.
        var screen = Camera.main!.WorldToScreenPoint(a.transform.position);
        _w.Host.Pointer.Press(new Vector2(screen.X, screen.Y));
        _w.Host.Step();
        _w.Host.Pointer.Release();
        _w.Host.Step();
        Assert.True(a.data.isUnlocked);
        Assert.Equal(0, _gm.Coins);
        // The blocker is off in the same frame as the purchase, without waiting for the animation,
        // and the save is already on disk without a quit.
        Assert.False(a.blocker!.gameObject.activeSelf);
        Assert.True(SaveSystem.DataExists(LockedAreasController.SAVE_FILE));
    }

    [Fact]
    public void While_the_tutorial_runs_the_covers_wait_and_show_on_its_end()
    {
        _w.Dispose();
        _w = new OffersWorld();
        TutorialManager? tutorial = null;
        // The tutorial manager goes in through the hook, since one created after the areas would
        // find the covers already showing.
        Start(null, _w, () => tutorial = new GameObject("TutorialManager").AddComponent<TutorialManager>());
        var a = Area("PipeDown", "area1");
        Assert.False(a.bgImage!.activeSelf);
        tutorial!.SetState(TutorialStates.TutorialOver);
        _w.Host.Step();
        Assert.True(a.bgImage.activeSelf);
    }
}
