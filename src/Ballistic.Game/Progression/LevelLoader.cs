using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The current map: its cells, sky and next-map button, and the next-map purchase that resets the field for
/// the new map in a fixed order. It reads the map table once when created. One loader per game scene: it holds
/// the scene's grid, merge row and button, so a second one in the same scene destroys itself.
/// </summary>
public sealed partial class LevelLoader : Component
{
    public const string PRICE_PREFIX = "<size=75%>$<size=100%>";

    public static LevelLoader? Instance;

    public Levels levels = new();
    public GridHelper? gridHelper;
    public TurretManager? turretManager;
    public MergeArea? mergeArea;
    public Sky? sky;
    public SkyMaterial[] skyboxes = [];
    public GameObject? secondLevelCanBeOpened;
    public GameObject? secondLevelCantBeOpened;
    public Text? price1;
    public Text? price2;
    private double price;

    private bool _isDuplicate;
    private EventManager? _hub;
    private readonly MoneyChangeEvent _onMoneyChange;
    private readonly List<GameObject> _balls = new();

    [ResetOnNewWorld]
    private static void ResetStatics() => Instance = null;

    public LevelLoader() => _onMoneyChange = OnMoneyChange;

    /// <summary>True when the current map has no grid: guns then stand freely on the field.</summary>
    public bool levelHasNoCells => CurrentLevel.cells.Length == 0;

    /// <summary>The current map's entry (the last entry when the saved map lies past the table).</summary>
    public Level CurrentLevel => levels.levels[MapIndex];

    /// <summary>The current map number, kept inside the table.</summary>
    public int MapIndex => Math.Clamp(GameManager.Instance?.map ?? 0, 0, levels.levels.Length - 1);

    public double Price => price;

    protected override void Awake()
    {
        if (Instance is not null && Exists(Instance) && !ReferenceEquals(Instance, this) && Instance.gameObject.scene == gameObject.scene)
        {
            _isDuplicate = true;
            Destroy(gameObject);
            return;
        }
        Instance = this;
        GetLevelsFromRemoteConfig();
        KeepMapInTable();
    }

    protected override void Start()
    {
        if (_isDuplicate) return;
        _hub = EventManager.Instance;
        if (_hub is not null) _hub.OnMoneyChange += _onMoneyChange;
        LoadLevel();
    }

    protected override void OnDestroy()
    {
        if (_hub is not null) _hub.OnMoneyChange -= _onMoneyChange;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void GetLevelsFromRemoteConfig() => levels = Levels.Read();

    /// <summary>A saved map past the end of the table (the table shrank) plays on the last map.</summary>
    private void KeepMapInTable()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        int last = levels.levels.Length - 1;
        if (gm.map <= last && gm.map >= 0) return;
        Debug.LogWarning("Saved map " + gm.map + " is not in the map table of " + levels.levels.Length + " maps; playing map " + Math.Clamp(gm.map, 0, last) + ".");
        gm.map = Math.Clamp(gm.map, 0, last);
    }

    /// <summary>Sets up the current map: price labels, cells, sky and the next-map button.</summary>
    public void LoadLevel()
    {
        var level = CurrentLevel;
        price = level.nextMapPrice;
        string label = PRICE_PREFIX + Utility.FormatBigNumbers(price, false);
        if (price1 is not null) price1.text = label;
        if (price2 is not null) price2.text = label;
        gridHelper?.LoadCells(level);
        HandleSkybox();
        OnMoneyChange();
    }

    public void HandleSkybox()
    {
        if (skyboxes.Length == 0 || sky is null) return;
        sky.SetMaterial(skyboxes[MapIndex % skyboxes.Length]);
    }

    /// <summary>True when the current map offers a next map (never on the last map).</summary>
    public bool HasNextMapOffer => price > 0 && MapIndex < levels.levels.Length - 1;

    public void OnMoneyChange()
    {
        bool offer = HasNextMapOffer;
        double coins = GameManager.Instance?.Coins ?? 0;
        SetActive(secondLevelCanBeOpened, offer && coins >= price);
        SetActive(secondLevelCantBeOpened, offer && coins < price);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && go.activeSelf != active) go.SetActive(active);
    }
}
