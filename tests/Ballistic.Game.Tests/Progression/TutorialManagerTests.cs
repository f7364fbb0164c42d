/*
 * Tests TutorialManager on a small hand-built scene instead of the whole game. The constructor
 * builds the field, and a test then calls Tutorial() to add the manager under test, once any saved
 * state it needs has been written. Progress is driven through the static On... notifications or
 * SetState, and is observed through the hand, the hint, the permission queries and the saved
 * files. Restart() replaces the world and the field but keeps the saves, so a TutorialManager from
 * before it must be created again.
 */
using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game.Scenes;
using Ballistic.Game.Tests.Offers;

namespace Ballistic.Game.Tests.Progression;

public sealed class TutorialManagerTests : IDisposable
{
    private readonly OffersWorld _w = new();
    private GameManager _gm = null!;
    private MergePlace _place1 = null!, _place2 = null!;
    private Transform _cell = null!;
    /// <summary>
    /// Counts the end-of-tutorial events since the last restart; the handler added in Field raises
    /// it.
    /// </summary>
    private int _overEvents;

    public TutorialManagerTests() => Field();

    public void Dispose() => _w.Dispose();

    /// <summary>The field scene after the game manager loaded it: camera, two merge places on screen and a cell.</summary>
    private void Field()
    {
        // The wait ends when the manager has finished loading its scene, or fails after 2 seconds.
        // The camera, places and cell are added only after that.
        _gm = new GameObject("GameManager").AddComponent<GameManager>();
        _w.Host.Step();
        Assert.True(_w.Host.RunUntil(() => !_gm.IsLoadingScene, 2));
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().orthographicSize = FieldLayout.CameraHalfHeight;
        cam.transform.position = new Vector3(0, 0, -10);
        var canvas = UIFactory.BuildCanvas("Row");
        _place1 = Place(canvas.transform, "MergePlace1", new Vector2(-300, -600));
        _place2 = Place(canvas.transform, "MergePlace2", new Vector2(0, -600));
        _cell = new GameObject("Cell").transform;
        _cell.position = new Vector3(0, 2.9f, 0);
        // Field runs again after a restart, so the handler is attached again to the event manager
        // current at that time.
        EventManager.Instance!.OnTutorialOver += () => _overEvents++;
    }

    private static MergePlace Place(Transform parent, string name, Vector2 at)
    {
        // The box stays inactive until the place has its data, so the component first becomes
        // active with its name already set.
        var rt = UIFactory.Box(name, parent, at, new Vector2(150, 150), active: false);
        var place = rt.gameObject.AddComponent<MergePlace>();
        place.data = new MergePlaceData { name = name };
        rt.gameObject.SetActive(true);
        return place;
    }

    private TutorialManager Tutorial(bool withRow = true)
    {
        // The manager's object is created inactive because the hand, hint, places and cell must be
        // assigned before it starts. Activating it and running one step then lets it choose its
        // first state.
        var go = GameObject.CreateInactive("TutorialManager");
        var t = go.AddComponent<TutorialManager>();
        var canvas = UIFactory.BuildCanvas("TutorialCanvas", 5);
        t.handRect = UIFactory.Box("Hand", canvas.transform, Vector2.Zero, new Vector2(200, 200), active: false);
        t.showGunBuy = UIFactory.Box("Hint", canvas.transform, Vector2.Zero, new Vector2(100, 100), active: false).gameObject;
        // Without the row both merge places stay null, which is the case of a field that has
        // nowhere to merge.
        if (withRow)
        {
            t.mergePlace1 = _place1;
            t.mergePlace2 = _place2;
        }
        t.placePosition = _cell;
        go.SetActive(true);
        _w.Host.Step();
        return t;
    }

    private void Restart()
    {
        // The count is cleared before the new field is built, so an event raised during the second
        // start would be seen.
        _overEvents = 0;
        _w.Restart();
        Field();
    }

    private bool HandShown(TutorialManager t) => t.handRect!.gameObject.activeSelf;

    private bool HintShown(TutorialManager t) => t.showGunBuy!.activeSelf;

    /// <summary>
    /// The hand's position is turned into a fraction of the way between the two places: from 100 to
    /// 400, a hand at 250 gives 0.5. Sixteen steps must show it both near 0 and near 1, so a full
    /// sweep fits in them, and never outside the range beyond a small rounding allowance.
    /// </summary>
    [Fact]
    public void A_first_start_moves_the_hand_from_the_first_merge_place_to_the_second_and_then_towards_the_cell()
    {
        var t = Tutorial();
        Assert.True(t.CheckState(TutorialStates.ShowTurretMerge));
        var from = _place1.GetScreePoint();
        var to = _place2.GetScreePoint();
        var seen = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            _w.Host.Step();
            var p = t.handRect!.position;
            // Both places lie at the same height, so the hand's path between them must be level.
            Assert.Equal(from.Y, p.Y, 1);
            seen.Add((p.X - from.X) / (to.X - from.X));
        }
        Assert.True(HandShown(t));
        Assert.Contains(seen, f => f < 0.05f);
        Assert.Contains(seen, f => f > 0.95f);
        Assert.All(seen, f => Assert.InRange(f, -0.001f, 1.001f));

        TutorialManager.OnTurretsMerged();
        Assert.True(t.CheckState(TutorialStates.ShowTurretPlacement));
        _w.Host.Step(10);
        var cell = Camera.main!.WorldToScreenPoint(_cell.position);
        Assert.True(t.handRect!.position.Y > to.Y); // on its way up to the cell
        // After ten steps the hand may have reached the cell but must not have gone past it; the
        // 0.01 allows for rounding.
        Assert.True(t.handRect.position.Y <= cell.Y + 0.01f);
    }

    /// <summary>
    /// For each saved step, the two flags say whether the hand and the hint must be visible after a
    /// restart. The hand belongs to the merge and placement steps, the hint to the purchase, and
    /// neither shows once the tutorial is over.
    /// </summary>
    [Theory]
    [InlineData(TutorialStates.ShowTurretMerge, true, false)]
    [InlineData(TutorialStates.ShowTurretPlacement, true, false)]
    [InlineData(TutorialStates.ShowGunBuy, false, true)]
    [InlineData(TutorialStates.TutorialOver, false, false)]
    public void A_restart_resumes_in_the_saved_step(TutorialStates saved, bool hand, bool hint)
    {
        var t = Tutorial();
        // The state set here has to reach the save by itself, because the next manager knows
        // nothing but what was stored.
        t.SetState(saved);
        _w.Host.Step(2);
        Restart();
        t = Tutorial();
        _w.Host.Step(2);
        Assert.True(t.CheckState(saved));
        Assert.Equal(hand, HandShown(t));
        Assert.Equal(hint, HintShown(t));
        Assert.Equal(saved == TutorialStates.TutorialOver, t.IsTutorialOver);
        // Buying guns opens one step earlier than the drop upgrades: from ShowGunBuy on, against
        // TutorialOver alone.
        Assert.Equal(saved == TutorialStates.ShowGunBuy || saved == TutorialStates.TutorialOver, TutorialManager.AllowsGunBuying());
        Assert.Equal(saved == TutorialStates.TutorialOver, TutorialManager.AllowsDropUpgrades());
        Assert.Equal(saved == TutorialStates.TutorialOver, AdManager.TutorialOverProvider!());
    }

    [Fact]
    public void Steps_are_taken_only_in_order_and_the_purchase_ends_the_tutorial_with_one_event()
    {
        var t = Tutorial();
        // Both notifications belong to later steps, so during the merge step they must change
        // nothing.
        TutorialManager.OnGunBought();
        TutorialManager.OnTurretPlaced();
        Assert.True(t.CheckState(TutorialStates.ShowTurretMerge)); // no step is skipped
        Assert.False(TutorialManager.AllowsGunBuying());

        TutorialManager.OnTurretsMerged();
        // The repeated merge arrives in the placement step and must not push the tutorial one step
        // further.
        TutorialManager.OnTurretsMerged();
        Assert.True(t.CheckState(TutorialStates.ShowTurretPlacement));
        TutorialManager.OnTurretPlaced();
        _w.Host.Step();
        Assert.True(HintShown(t));
        Assert.False(HandShown(t));
        TutorialManager.OnGunBought();
        _w.Host.Step(5);
        Assert.True(t.IsTutorialOver);
        Assert.False(HintShown(t));
        Assert.Equal(1, _overEvents);
        // The end is recorded twice, as a state in the save file and as 1 under a Prefs key.
        Assert.Equal(TutorialStates.TutorialOver, SaveSystem.LoadData<TutorialWrapper>(TutorialManager.SAVE_FILE)!.state);
        Assert.Equal(1, Prefs.GetInt(TutorialManager.TUTORIAL_OVER_KEY));

        // Starting again with a finished tutorial must not announce its end a second time.
        Restart();
        Tutorial();
        _w.Host.Step(5);
        Assert.Equal(0, _overEvents);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void An_unreadable_step_counts_as_over_only_for_a_player_with_guns_past_the_first_level(bool garbage, bool veteran)
    {
        // Two kinds of bad save are tried: bytes that do not form a record, and a well-formed
        // record whose state is 7. Both must lead to the same result and the same warning.
        if (garbage) File.WriteAllBytes(Path.Combine(_w.Dir, TutorialManager.SAVE_FILE), [1, 2, 3, 4, 5]);
        else SaveSystem.SaveData(new TutorialWrapper { state = (TutorialStates)7 }, TutorialManager.SAVE_FILE);
        // The player's level is raised before the manager exists, since the manager weighs it when
        // it starts and finds the save unreadable.
        if (veteran) _gm.SetLevelByTurretLevel(2);
        var t = Tutorial();
        _w.Host.Step(2);
        Assert.Equal(veteran, t.IsTutorialOver);
        Assert.Equal(veteran ? TutorialStates.TutorialOver : TutorialStates.ShowTurretMerge, t.State);
        Assert.Contains(_w.Log.Warnings, l => l.Contains("tutorial step could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// With nothing to merge, both the merge and the placement steps are passed over, so buying is
    /// allowed at once and no hand appears.
    /// </summary>
    [Fact]
    public void A_field_without_a_merge_row_goes_on_to_the_purchase_instead_of_holding_the_player()
    {
        var t = Tutorial(withRow: false);
        _w.Host.Step();
        Assert.True(t.CheckState(TutorialStates.ShowGunBuy));
        Assert.True(TutorialManager.AllowsGunBuying());
        Assert.False(HandShown(t));
    }

    /// <summary>
    /// Widths up to 1150 are divided by 1170, so 1080 gives about 0.923 and 1150 about 0.983. From
    /// 1151 the factor is 1, a small jump rather than a smooth join.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1080f / 1170f)]
    [InlineData(1150f, 1150f / 1170f)]
    [InlineData(1151f, 1f)]
    public void The_hand_is_scaled_on_narrow_screens(float width, float factor) =>
        Assert.Equal(factor, TutorialManager.HandScale(width), 5);
}
