using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The grid of the current map: builds one cell per entry of the map table, restores each cell's record and
/// gun, prices the locked cells (every locked paid cell shows the price of the next one) and keeps their labels
/// and ad badges current.
/// </summary>
public sealed partial class GridHelper : Component
{
    public const string GRID_INDEX_FILE = "GridCells";

    public GameObjectTemplate? cellTemplate;
    public List<Cell> cells = new();
    public PriceData cellPrices = new();
    public Transform? gridParent;
    public TurretManager? turretManager;

    /// <summary>The second cell of the map, where a new player is shown to place the first gun.</summary>
    public Cell? placePosition;

    private EventManager? _hub;
    private AdManager? _ads;
    private readonly MoneyChangeEvent _onMoneyChange;
    private readonly RewardedLoaded _onRewardedLoad;

    public GridHelper()
    {
        _onMoneyChange = OnMoneySpent;
        _onRewardedLoad = OnMoneySpent;
    }

    protected override void Awake()
    {
        cellPrices.GetRemoteData(RemoteConfigKeys.CELL_PRICES);
        _hub = EventManager.Instance;
        if (_hub is not null) _hub.OnMoneyChange += _onMoneyChange;
        _ads = AdManager.Instance;
        if (_ads is not null) _ads.OnRewardedLoadEvent += _onRewardedLoad;
        UpdateAvailability();
    }

    protected override void OnDestroy()
    {
        if (_hub is not null) _hub.OnMoneyChange -= _onMoneyChange;
        if (_ads is not null) _ads.OnRewardedLoadEvent -= _onRewardedLoad;
    }

    /// <summary>Drops the current cells and builds the map's cells from its table entry.</summary>
    public void LoadCells(Level level)
    {
        foreach (var cell in cells)
            if (cell is not null && Exists(cell)) Destroy(cell.gameObject);
        cells.Clear();
        placePosition = null;
        if (cellTemplate is null) return;

        foreach (var entry in level.cells)
        {
            var go = Instantiate(cellTemplate, new Vector3(entry.posX, entry.posY, 0), Quaternion.Identity, gridParent);
            var cell = go.GetComponent<Cell>() ?? go.AddComponent<Cell>();
            cell.gridHelper = this;
            cell.data = entry;
            cell.turretManager = turretManager;
            cells.Add(cell);
            cell.Initialize();
            go.transform.position = cell.Position;
        }
        if (cells.Count > 1) placePosition = cells[1];
        if (TutorialManager.Instance is { } tutorial) tutorial.placePosition = placePosition?.transform;
        RehomeOrphanCells(level);
        UpdateAvailability();
    }

    /// <summary>Every cell gives up its gun and its record (next map).</summary>
    public void ResetCells()
    {
        foreach (var cell in cells) cell.RemoveTurret();
    }

    public void OnMoneySpent() => UpdateAvailability();

    public void OnCellUnlocked() => UpdateAvailability();

    public void UpdateAvailability()
    {
        double coins = GameManager.Instance?.Coins ?? 0;
        double next = GetPrice();
        foreach (var cell in cells)
        {
            cell.HandleAffordability(coins, next);
            cell.SetPrice(next);
        }
    }

    /// <summary>The price of the next paid cell: by the count of unlocked paid cells (forced ones count, ad cells never do).</summary>
    public double GetPrice()
    {
        int n = 0;
        foreach (var cell in cells)
            if (cell.data is not null && cell.data.isUnlocked && !cell.data.isFree) n++;
        return GetCellPrice(n);
    }

    public double GetCellPrice(int index) => cellPrices.GetPrice(index, GameManager.Instance?.inflation ?? 1);

    /// <summary>A free unlocked cell, or null.</summary>
    public Cell? FirstFreeCell()
    {
        foreach (var cell in cells)
            if (cell.CanBeOccupied()) return cell;
        return null;
    }
}
