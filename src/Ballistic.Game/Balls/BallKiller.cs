using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The collector across the bottom of the field. A ball entering it becomes money at once (its value times the
/// map multiplier, doubled while double income runs); the un-boosted income goes to the gun roster's income
/// window. Each ball shows a floating label and drops dollar bills that pile up below; spending money pops about
/// the same fraction of the bills. Also keeps the best ball and the bill positions across restarts.
/// </summary>
public sealed partial class BallKiller : Component
{
    public const int InitialMaxBallValue = 1000;
    public const int InitialMinBallValue = 1;
    public const int minMaxBallValueToDollarValueRatio = 1000;
    public const int maxDollarBillAmount = 130;
    public const string MAX_BALL_VALUE_KEY = "MaxBallValue";
    public const string MIN_BALL_VALUE_KEY = "MinBallValue";
    public const string BEST = "BEST ";
    public const string BALL_TO_MONEY = "ball_to_money";

    private const float FirstPositionSave = 5f;
    private const float PositionSaveEvery = 4f;

    /// <summary>A bill may lie this much higher than the pile one probe length beside it; higher, it slides down that side.</summary>
    public const float PileStep = 0.1f;

    /// <summary>How many probe lengths a bill at rest on a steep spot may slide down the slope.</summary>
    private const int GlideSteps = 16;

    /// <summary>The run over which the pile may rise by <see cref="PileStep"/> (its steepest slope).</summary>
    private const float SlideProbe = 0.35f;

    /// <summary>How far the bill area reaches to either side of the centre (its walls); set by the scene.</summary>
    public float pileHalfWidth = float.PositiveInfinity;

    private readonly List<Popped> _popped = new(maxDollarBillAmount);
    private bool _positionsChanged;
    private readonly List<PileBill> _pile = new(maxDollarBillAmount + 32);

    public List<GameObject> createdDollars = new(maxDollarBillAmount + 32);

    // Bills counted but not made while nothing that only shows is (see Looks): a run that draws nothing.
    private int _unshownBills;

    /// <summary>The bills in the pile, made or only counted.</summary>
    public int BillCount => createdDollars.Count + _unshownBills;
    public DollarPositions dollarPositions = new();

    /// <summary>Shows the best ball.</summary>
    public TextRenderer? highScore;

    public int minDollarCreateCount = 1;
    public int maxDollarCreateCount = 6;
    public int countOfDollars;
    public BallKillerData ballKillerData = new();

    /// <summary>Bills start within this distance of the ball sideways, so that they do not all start in one spot.</summary>
    public float billSpread = 0.2f;

    private int _maxBallValue = 10;
    private int _minBallValue = 1;
    private float _saveTimer = -1f;
    private float _nextSave = FirstPositionSave;
    private EventManager? _subscribedHub;

    /// <summary>Top of the value range that maps a ball to bills (stored preference "MaxBallValue", default 1000).</summary>
    public int MaxBallValue
    {
        get
        {
            if (_maxBallValue == 10) _maxBallValue = StoredRangeEnd(MAX_BALL_VALUE_KEY, InitialMaxBallValue);
            return _maxBallValue;
        }
        set
        {
            Prefs.SetInt(MAX_BALL_VALUE_KEY, value);
            Prefs.Save();
            _maxBallValue = value;
        }
    }

    /// <summary>Bottom of the value range (stored preference "MinBallValue", default 1).</summary>
    public int MinBallValue
    {
        get
        {
            if (_minBallValue == 1) _minBallValue = StoredRangeEnd(MIN_BALL_VALUE_KEY, InitialMinBallValue);
            return _minBallValue;
        }
        set
        {
            Prefs.SetInt(MIN_BALL_VALUE_KEY, value);
            Prefs.Save();
            _minBallValue = value;
        }
    }

    /// <summary>A stored end of the value range; one below 1 cannot size bills and starts again from its default.</summary>
    private static int StoredRangeEnd(string key, int initial)
    {
        int stored = Prefs.GetInt(key, initial);
        if (stored >= 1) return stored;
        Debug.LogWarning("Stored " + key + " " + stored + " is below 1; using " + initial);
        Prefs.SetInt(key, initial);
        Prefs.Save();
        return initial;
    }

    protected override void Awake()
    {
        ballKillerData.Load();
        UpdateHighScore();
    }

    protected override void Start()
    {
        createdDollars.Clear();
        _unshownBills = 0;
        dollarPositions.Load();
        SpawnSavedBills();
        var hub = EventManager.Instance;
        if (hub is not null)
        {
            hub.OnMoneySpent += OnCoinsUsed;
            hub.OnMapChanged += OnMapChanged;
            _subscribedHub = hub;
        }
        _saveTimer = 0f;
        _nextSave = FirstPositionSave;
    }

    protected override void OnDestroy()
    {
        if (_subscribedHub is not { } hub) return;
        hub.OnMoneySpent -= OnCoinsUsed;
        hub.OnMapChanged -= OnMapChanged;
        _subscribedHub = null;
    }

    protected override void Update()
    {
        if (_saveTimer < 0f) return;
        _saveTimer += Time.deltaTime;
        if (_saveTimer < _nextSave) return;
        _saveTimer = 0f;
        _nextSave = PositionSaveEvery;
        SaveAllPositionData();
    }

    protected override void LateUpdate()
    {
        SettlePile();
        countOfDollars = BillCount;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SavePopsNow();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) SavePopsNow();
    }

    protected override void OnApplicationQuit() => SavePopsNow();

    /// <summary>Bills popped since the last position save are written before the game may stop.</summary>
    private void SavePopsNow()
    {
        if (_positionsChanged && _saveTimer >= 0f) SaveAllPositionData();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tag.BALL)) return;
        var special = other.gameObject.GetComponentInParent<SpecialBall>();
        if (special is not null)
        {
            Destroy(special.gameObject);
            return;
        }
        var ball = other.gameObject.GetComponentInParent<BallNew>();
        if (ball is null) return;
        Collect(ball);
    }

    /// <summary>The money steps for one ball reaching the collector; the ball goes back to the pool.</summary>
    public void Collect(BallNew ball)
    {
        var gm = GameManager.Instance;
        double amount = ball.DollarValue * (gm?.inflation ?? 1);
        if (PromptsManager.doubleIncomePowerActive) amount *= 2;

        double unboosted = amount;
        if (PromptsManager.doubleIncomePowerActive) unboosted *= 0.5;
        if (PromptsManager.doubleFireRatePowerActive) unboosted *= 0.5;
        TurretManager.Instance?.AddBallIncome(unboosted);

        if (gm is not null) gm.Coins = amount + gm.Coins;
        Kesmir_Manager.Instance?.CustomTransaction(BALL_TO_MONEY, amount, gm?.Coins ?? 0);

        var position = ball.transform.position;
        var pooler = ObjectPooler.Instance;
        if (Looks.Shown) ShowGain(pooler, position, amount);

        var rb = ball.rb2d;
        HandleDollarCreation(position, amount, rb?.velocity ?? Vector2.Zero, rb?.angularVelocity ?? 0f);
        pooler?.DeSpawnObject(PooleableObject.Ball, ball.gameObject);
    }
}
