using System.Numerics;
using Ballistic.Engine;
using Ballistic.Game;
using Ballistic.Game.Scenes;

namespace Ballistic.Simulation;

/// <summary>
/// What a player sees of the running game, read from the scene: the balance, the guns in the merge row, on
/// cells and on the field, what is for sale and where to press for it, and whether a popup or an ad holds the
/// screen. It only reads; bots act through <see cref="PointerScript"/>.
/// </summary>
public sealed class GameView
{
    /// <summary>Guns standing closer than this on a map without cells would overlap.</summary>
    public const float FieldSpacing = 1.3f;

    private readonly List<GameObject> _tagged = new(64);
    private readonly List<GunSpot> _mergePlaces = new(8);
    private readonly List<GunSpot> _cells = new(32);
    private readonly List<GunSpot> _fieldGuns = new(64);
    private readonly List<Purchase> _forSale = new(16);
    private readonly List<Vector2> _mysteryBoxes = new(8);
    private MergeArea? _area;
    private GridHelper? _grid;
    private BallDropperNew? _dropper;
    private ReviewDialog? _review;
    private LockedAreasController? _areas;

    /// <summary>The field is up and the managers a player needs are there.</summary>
    public bool Ready =>
        SceneManager.GetActiveScene().name == GameScenes.Dev && GameManager.Instance is not null &&
        TurretManager.Instance is not null && DevScene.Buttons is not null && Camera.main is not null;

    public GameManager Game => GameManager.Instance!;

    public double Coins => Game.Coins;

    public double Earned => Game.totalCoinsEarned;

    public double Spent => Game.totalCoinsSpent;

    /// <summary>The map as the game counts it (from 0).</summary>
    public int Map => Game.map;

    /// <summary>The main menu waits for the first touch before play starts.</summary>
    public bool Playing => Game.gameActive;

    public bool FreePlacement => LevelLoader.Instance?.levelHasNoCells ?? true;

    public int LevelCount => TurretTable.Current.Count;

    public int MaxLevel => LevelCount - 1;

    public bool PopupShowing => UIManager.Instance is { isPopUpOpen: true, popUpParent.activeInHierarchy: true };

    public bool AdShowing => AdManager.Instance is { IsFullScreenAdShowing: true };

    public bool RewardedAvailable => AdManager.Instance is { IsRewardedAvailable: true };

    public BallDropperNew? Dropper => Live(ref _dropper);

    public MergeArea? Area => TurretManager.Instance?.mergeArea is { } a && Component.Exists(a) ? a : Live(ref _area);

    public GridHelper? Grid => Live(ref _grid);

    /// <summary>Drop speed and drop value upgrades bought on this map.</summary>
    public int DropSpeedLevel => Dropper?.ballDropperNewData.FrequencyClickTimes ?? 0;

    public int DropValueLevel => Dropper?.ballDropperNewData.StartCountClickTimes ?? 0;

    public bool DropSpeedMaxed => Dropper is not { } d || d.ballDropperNewData.FrequencyClickTimes >= d.frequencyList.prices.Count - 1;

    public bool DropValueMaxed => Dropper is not { } d || d.ballDropperNewData.StartCountClickTimes >= d.startCountList.prices.Count - 1;

    /// <summary>Seconds between drops after <paramref name="upgrades"/> drop speed upgrades.</summary>
    public double DropInterval(int upgrades) => Dropper?.frequencyList.GetPrice(upgrades) ?? 1;

    /// <summary>The drop value after <paramref name="upgrades"/> drop value upgrades.</summary>
    public double DropValue(int upgrades) => Dropper?.startCountList.GetPrice(upgrades, 1) ?? 1;

    /// <summary>The gun roster's recent income per second (what prices follow).</summary>
    public double RecentIncome => TurretManager.Instance?.IncomePerSecond() ?? 0;

    /// <summary>The merge places in row order that hold a gun or are free (mystery boxes are listed apart).</summary>
    public IReadOnlyList<GunSpot> MergePlaces
    {
        get
        {
            _mergePlaces.Clear();
            _mysteryBoxes.Clear();
            if (Area is { } area)
            {
                for (int i = 0; i < area.mergePlaces.Length; i++)
                {
                    var place = area.mergePlaces[i];
                    if (!Component.Exists(place) || !place.gameObject.activeInHierarchy) continue;
                    var p = place.GetScreePoint();
                    if (place.isMysteryBox) _mysteryBoxes.Add(new Vector2(p.X, p.Y));
                    else _mergePlaces.Add(new GunSpot(GunSpotKind.MergePlace, i, place.level, new Vector2(p.X, p.Y)));
                }
            }
            return _mergePlaces;
        }
    }

    /// <summary>The screen points of the mystery boxes in the merge row (valid after <see cref="MergePlaces"/>).</summary>
    public IReadOnlyList<Vector2> MysteryBoxes => _mysteryBoxes;

    /// <summary>Unlocked cells of the current map, with the level of the gun on each (−1 when free).</summary>
    public IReadOnlyList<GunSpot> Cells
    {
        get
        {
            _cells.Clear();
            if (Grid is { } grid && !FreePlacement)
            {
                for (int i = 0; i < grid.cells.Count; i++)
                {
                    var cell = grid.cells[i];
                    if (!Component.Exists(cell) || !cell.data.isUnlocked) continue;
                    int level = cell.data.isOccupied ? cell.data.occupiedTurretLevel : -1;
                    _cells.Add(new GunSpot(GunSpotKind.Cell, i, level, ToScreen(cell.Position)));
                }
            }
            return _cells;
        }
    }

    /// <summary>Guns standing on the field, on cells or on free ground (not the one being carried).</summary>
    public IReadOnlyList<GunSpot> FieldGuns
    {
        get
        {
            _fieldGuns.Clear();
            _tagged.Clear();
            GameObject.FindGameObjectsWithTag(Turret.TAG, _tagged);
            for (int i = 0; i < _tagged.Count; i++)
            {
                var turret = _tagged[i].GetComponent<Turret>();
                if (turret is null) continue;
                _fieldGuns.Add(new GunSpot(GunSpotKind.Field, i, turret.Level, ToScreen(turret.transform.position)));
            }
            _tagged.Clear();
            return _fieldGuns;
        }
    }

    /// <summary>Cells opened on this map, counting those open from the start.</summary>
    public int CellsUnlocked
    {
        get
        {
            if (Grid is not { } grid || FreePlacement) return 0;
            int n = 0;
            foreach (var cell in grid.cells)
                if (Component.Exists(cell) && cell.data.isUnlocked) n++;
            return n;
        }
    }

    /// <summary>Locked areas of the field opened so far, with money or an ad (they carry over maps).</summary>
    public int AreasUnlocked
    {
        get
        {
            if (Live(ref _areas)?.UsedAreas is not { } used) return 0;
            int n = 0;
            foreach (var (_, area) in used.Entries)
                if (area is not null && area.data.isUnlocked && !area.data.forceUnlock) n++;
            return n;
        }
    }

    /// <summary>The locked areas whose cover shows now: priced ones, and the ad ones when <paramref name="ads"/> is set.</summary>
    private void AddAreas(bool ads)
    {
        if (Live(ref _areas)?.UsedAreas is not { } used) return;
        for (int i = 0; i < used.Entries.Count; i++)
        {
            var area = used.Entries[i].Value;
            if (area is null || !Component.Exists(area) || !area.gameObject.activeInHierarchy || area.data.isUnlocked) continue;
            if (area.bgImage is not { activeInHierarchy: true }) continue;
            bool priced = area.data.price != 0;
            if (priced != !ads) continue;
            _forSale.Add(new Purchase(PurchaseKind.Area, area.data.price, ToScreen(area.transform.position), i));
        }
    }

    /// <summary>The covers of locked areas that open with an ad.</summary>
    public IReadOnlyList<Purchase> AdAreas()
    {
        _forSale.Clear();
        AddAreas(ads: true);
        return _forSale;
    }

    /// <summary>Guns by level in the merge row and on the field together.</summary>
    public int[] GunsByLevel()
    {
        var counts = new int[Math.Max(LevelCount, 1)];
        foreach (var s in MergePlaces)
            if (!s.IsEmpty) counts[Math.Clamp(s.Level, 0, counts.Length - 1)]++;
        foreach (var s in FieldGuns) counts[Math.Clamp(s.Level, 0, counts.Length - 1)]++;
        return counts;
    }

    /// <summary>A rough worth of a gun of a level: damage and multiplier per second of its shots.</summary>
    public double GunPower(int level)
    {
        var table = TurretTable.Current;
        if (table.Count == 0) return 1;
        var row = table.GetData(Math.Clamp(level, 0, table.Count - 1));
        return (row.dmg + row.multiplier) / Math.Max(row.shootTime, 0.05f) * row.range;
    }

    /// <summary>Everything for sale right now whose button shows a price, payable or not.</summary>
    public IReadOnlyList<Purchase> ForSale
    {
        get
        {
            _forSale.Clear();
            var buttons = DevScene.Buttons;
            var roster = TurretManager.Instance;
            if (buttons is null || roster is null) return _forSale;

            if (roster.IsMergeAreaFree()) Add(PurchaseKind.NewGun, roster.GetPrice(), buttons.NewGun);
            if (Dropper is { } dropper)
            {
                Add(PurchaseKind.DropSpeed, dropper.FrequencyPrice, buttons.DropSpeed);
                Add(PurchaseKind.DropValue, dropper.StartCountPrice, buttons.DropValue);
            }
            if (Grid is { } grid && !FreePlacement)
            {
                double price = grid.GetPrice();
                for (int i = 0; i < grid.cells.Count; i++)
                {
                    var cell = grid.cells[i];
                    if (!Component.Exists(cell) || cell.data.isUnlocked || cell.data.isFree) continue;
                    _forSale.Add(new Purchase(PurchaseKind.Cell, price, ToScreen(cell.Position), i));
                }
            }
            AddAreas(ads: false);
            if (LevelLoader.Instance is { HasNextMapOffer: true } loader && loader.secondLevelCanBeOpened is { } next &&
                (next.activeInHierarchy || loader.secondLevelCantBeOpened?.activeInHierarchy == true))
            {
                _forSale.Add(new Purchase(PurchaseKind.NextMap, loader.Price, UiCentre(next.transform)));
            }
            return _forSale;
        }
    }

    /// <summary>The ad cells of this map that are still locked (opened by watching an ad).</summary>
    public IEnumerable<Vector2> AdCells()
    {
        if (Grid is not { } grid || FreePlacement) yield break;
        foreach (var cell in grid.cells)
            if (Component.Exists(cell) && !cell.data.isUnlocked && cell.data.isFree) yield return ToScreen(cell.Position);
    }

    /// <summary>The popup's claim and no-thanks buttons, with whether "No thanks" has faded in.</summary>
    public (Vector2 claim, Vector2 noThanks, bool noThanksShown)? Popup()
    {
        if (!PopupShowing || UIManager.Instance?.popUpParent is not { } root) return null;
        var window = root.transform.Find("Window");
        var claim = window?.Find("Claim");
        var noThanks = window?.Find("NoThanks");
        if (claim is null || noThanks is null) return null;
        var label = UIManager.Instance.popUp?.noThanksLabel;
        bool shown = label is null || label.color.a > 0.6f;
        return (UiCentre(claim), UiCentre(noThanks), shown);
    }

    /// <summary>The "Not now" button of the review dialog while the dialog asks for a rating.</summary>
    public Vector2? ReviewDialogNotNow()
    {
        var dialog = Live(ref _review);
        if (dialog is not { isOpen: true, notNowButton: { } notNow }) return null;
        return UiCentre(notNow.transform);
    }

    /// <summary>The random gun button when it can be pressed (it pays with an ad).</summary>
    public Vector2? RandomGunButton()
    {
        var button = Area?.randomTurretButton?.button;
        if (button is null || !button.gameObject.activeInHierarchy || !button.interactable) return null;
        return UiCentre(button.transform);
    }

    /// <summary>A point of free ground on a map without cells, away from every gun; null when the field is full.</summary>
    public Vector2? FreeGround()
    {
        if (TurretManager.Instance?.fieldArea is not { } area) return null;
        var guns = FieldGuns;
        const float step = FieldSpacing;
        for (float y = area.verticalMax; y >= area.verticalMin - 1e-3f; y -= step)
        {
            for (float x = area.horizontalMin; x <= area.horizontalMax + 1e-3f; x += step)
            {
                var screen = ToScreen(new Vector3(x, y, 0));
                bool clear = true;
                foreach (var g in guns)
                {
                    if (Vector2.Distance(ScreenToWorld(g.Screen), new Vector2(x, y)) < step * 0.9f)
                    {
                        clear = false;
                        break;
                    }
                }
                if (clear) return screen;
            }
        }
        return null;
    }

    /// <summary>The button a purchase is made with is pressable now.</summary>
    public bool CanPress(PurchaseKind kind)
    {
        var b = DevScene.Buttons;
        return kind switch
        {
            PurchaseKind.NewGun => b?.NewGun.button?.interactable == true,
            PurchaseKind.DropSpeed => b?.DropSpeed.button?.interactable == true,
            PurchaseKind.DropValue => b?.DropValue.button?.interactable == true,
            PurchaseKind.NextMap => LevelLoader.Instance?.secondLevelCanBeOpened?.activeInHierarchy == true,
            _ => true,
        };
    }

    public static Vector2 ToScreen(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public static Vector2 ScreenToWorld(Vector2 screen)
    {
        var p = Camera.main!.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        return new Vector2(p.X, p.Y);
    }

    public static Vector2 UiCentre(Transform t) => t is RectTransform rt ? rt.GetWorldRect().center : ToScreen(t.position);

    private void Add(PurchaseKind kind, double price, UpgradeButton button)
    {
        var target = button.button is { } b ? b.transform : button.transform;
        if (!target.gameObject.activeInHierarchy) return;
        _forSale.Add(new Purchase(kind, price, UiCentre(target)));
    }

    private static T? Live<T>(ref T? cached) where T : Component
    {
        if (cached is null || !Component.Exists(cached)) cached = GameObject.FindObjectOfType<T>();
        return cached;
    }
}
