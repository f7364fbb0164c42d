using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// One grid cell: locked (bought with money, or opened with a rewarded ad when it is a free cell), unlocked and
/// empty, or holding one gun. Every change is saved at once in the cell's own record.
/// </summary>
public sealed class Cell : Component
{
    public const string REWARD_ID = "cell_unlock";
    public const string PRICE_SUFFIX = "<br><size=120%><sprite=0>";
    public const string LAYER = "Cell";

    /// <summary>The size in world units of the ring and flash an unlock shows.</summary>
    public const float UNLOCK_EFFECT_SIZE = 1.3f;

    public static readonly Color AffordableColor = Color.white;
    public static readonly Color UnaffordableColor = new(0.55f, 0.55f, 0.58f);

    public CellData data = new();
    public GridHelper? gridHelper;
    public TurretManager? turretManager;
    public GameObject? unlockedVisual;
    public GameObject? rwVisuals;
    public GameObject? pricedVisuals;
    public GameObject? rwLoading;
    public GameObject? rwWatchable;
    public GameObject? outlier;
    public TextRenderer? priceText;
    public Turret? occupyingTurret;
    public double price = double.NaN;

    private TurretManager? Roster => turretManager ?? TurretManager.Instance;

    public Vector3 Position => new(data.posX, data.posY, 0);

    public void Initialize()
    {
        data.Load();
        SetVisual();
        if (data.isOccupied && data.occupiedTurretLevel >= 0 && Roster is { } roster)
        {
            occupyingTurret = roster.CreateTurretForStart(data.occupiedTurretLevel, Position)?.GetComponent<Turret>();
        }
        else if (data.isOccupied && data.occupiedTurretLevel >= 0)
        {
            // No roster to make the gun: the cell keeps its record and stays shut until one exists.
            occupyingTurret = null;
        }
        gridHelper?.OnCellUnlocked();
    }

    public void SetVisual()
    {
        if (data.isUnlocked)
        {
            SetActive(unlockedVisual, !data.isOccupied);
            SetActive(rwVisuals, false);
            SetActive(pricedVisuals, false);
            SetActive(outlier, false);
        }
        else
        {
            SetActive(unlockedVisual, false);
            SetActive(rwVisuals, data.isFree);
            SetActive(pricedVisuals, !data.isFree);
        }
        gridHelper?.OnCellUnlocked();
    }

    public void Occupy(Turret turret)
    {
        occupyingTurret = turret;
        data.isOccupied = true;
        data.occupiedTurretLevel = turret.Level;
        SetActive(unlockedVisual, false);
        turret.transform.position = Position;
        data.Save();
        SetActive(outlier, false);
        gridHelper?.OnCellUnlocked();
        TutorialManager.OnTurretPlaced();
    }

    /// <summary>Reserves the cell without a gun (not saved).</summary>
    public void Occupy()
    {
        data.isOccupied = true;
        data.occupiedTurretLevel = -1;
        SetActive(unlockedVisual, false);
        SetActive(outlier, false);
        gridHelper?.OnCellUnlocked();
    }

    public void Release()
    {
        Lift();
        data.Save();
    }

    /// <summary>
    /// The gun is lifted off to be carried: the cell is free at once, but its record keeps the gun until the
    /// carry ends and <see cref="SaveRecord"/> writes what the cell then holds, so a game killed mid-carry
    /// still has the gun here.
    /// </summary>
    public void Lift()
    {
        occupyingTurret = null;
        data.isOccupied = false;
        data.occupiedTurretLevel = 0;
        SetActive(unlockedVisual, true);
        gridHelper?.OnCellUnlocked();
    }

    /// <summary>Writes the record as the cell is now (the end of a carry that started here).</summary>
    public void SaveRecord() => data.Save();

    public void Merge(Turret other)
    {
        data.occupiedTurretLevel++;
        if (occupyingTurret is not null) other.MergeIntoTurret(occupyingTurret);
        data.Save();
    }

    /// <summary>Destroys the gun on the cell and deletes the cell's record (next map).</summary>
    public void RemoveTurret()
    {
        if (occupyingTurret is not null && Exists(occupyingTurret)) Destroy(occupyingTurret.gameObject);
        occupyingTurret = null;
        data.Delete();
    }

    public void SetPrice(double newPrice)
    {
        if (newPrice == price) return;
        price = newPrice;
        if (priceText is not null) priceText.text = Utility.FormatBigNumbers(newPrice, false) + PRICE_SUFFIX;
    }

    public void HandleAffordability(double coins, double cellPrice)
    {
        if (data.isFree)
        {
            bool ready = AdManager.Instance?.IsRewardedAvailable == true;
            SetActive(rwWatchable, ready);
            SetActive(rwLoading, !ready);
            return;
        }
        if (priceText is not null) priceText.color = coins >= cellPrice ? AffordableColor : UnaffordableColor;
    }

    public void ClickToUnlock()
    {
        if (data.isUnlocked) return;
        if (!data.isFree)
        {
            var gm = GameManager.Instance;
            if (gm is null || double.IsNaN(price) || gm.Coins < price) return;
            double paid = price;
            gm.Coins -= paid;
            Kesmir_Manager.Instance?.AreaUnlock(data.name, paid);
            gridHelper?.OnCellUnlocked();
            data.isUnlocked = true;
            data.Save();
            SetVisual();
            GameFeel.Unlocked(transform.position, UNLOCK_EFFECT_SIZE);
            GameFeel.Instance?.SpentAt(transform.position, paid, AffordableColor);
            return;
        }
        var ads = AdManager.Instance;
        if (ads is null || !ads.IsRewardedAvailable) return;
        ads.ShowRewardedVideo(new Reward(REWARD_ID, () =>
        {
            data.isUnlocked = true;
            data.Save();
            SetVisual();
            GameFeel.Unlocked(transform.position, UNLOCK_EFFECT_SIZE);
            gridHelper?.OnCellUnlocked();
            Kesmir_Manager.Instance?.AreaUnlock(data.name);
        }, null, null));
    }

    public bool CanBeOccupied() => data.isUnlocked && !data.isOccupied;

    public bool CanBeMergedInto(int lvl) =>
        occupyingTurret is not null && Exists(occupyingTurret) && !occupyingTurret.IsMaxLevel() && data.isOccupied && data.occupiedTurretLevel == lvl;

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && go.activeSelf != active) go.SetActive(active);
    }
}
