using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The pipes at the top of the field. Drops a ball at every drop interval, from pipe 1 or, once the second pipe
/// is bought, alternately from both; every <see cref="specialBallDropFrequency"/>-th drop is a special ball. Sells
/// the drop-speed ("DROP SPEED") and drop-value ("DROP VALUE") upgrades for money or a rewarded ad, and the
/// second pipe. The levels restart on every map; the second pipe stays bought.
/// </summary>
public sealed partial class BallDropperNew : Component
{
    public const string IS_SECOND_PIPE_UNLOCKED_KEY = "IsSecondPipeUnlockedKey";
    public const string DROP_SPEED = "DROP SPEED";
    public const string DROP_VALUE = "DROP VALUE";
    public const string DROP_SPEED_ID = "drop_speed";
    public const string DROP_VALUE_ID = "drop_value";

    /// <summary>The shortest drop interval the dropper accepts from any table.</summary>
    public const float MIN_DROP_INTERVAL = 0.05f;

    public UpgradeButton? frequencyUpgradeButton;
    public UpgradeButton? startCountUpgradeButton;

    public PriceDataFloat frequencyList = new() { prices = [1.6f, 1.2f, 0.9f, 0.7f, 0.55f] };
    public PriceData startCountList = new() { prices = [1, 2, 3, 5, 8] };
    public PriceData frequencyPrices = new() { prices = [15, 40, 100, 250, 600] };
    public PriceData startCountPrices = new() { prices = [20, 50, 120, 300, 700] };

    public BallDropperNewData ballDropperNewData = new();
    public GameObjectTemplate? specialBallTemplate;
    public Vector3 initializePosition;
    public Vector3 initializePosition2;
    public int droppedBallCount = 1;
    public int specialBallDropFrequency = 30;

    private float timer = float.MaxValue;

    private EventManager? _subscribedHub;

    protected override void Awake()
    {
        ballDropperNewData.Load();
        frequencyPrices.GetRemoteData(RemoteConfigKeys.BALL_DROP_FREQUENCY_PRICES);
        startCountPrices.GetRemoteData(RemoteConfigKeys.START_COUNT_PRICES);
        frequencyList.GetRemoteData(RemoteConfigKeys.BALL_DROP_FREQUENCY);
        startCountList.GetRemoteData(RemoteConfigKeys.START_COUNT_VALUES);
        CheckIntervals();
        ballDropperNewData.ClampToTables(frequencyList.prices?.Count ?? 0, startCountList.prices?.Count ?? 0);
        RefreshFrequencyButton();
        RefreshStartCountButton();
        specialBallDropFrequency = RemoteConfigManager.GetInt(RemoteConfigKeys.SPECIAL_BALL_DROP_FREQUENCY, RemoteConfigDefaults.SPECIAL_BALL_DROP_FREQUENCY);
        SetSecondPipePrice();
        OnMoneyChange();
    }

    protected override void Start()
    {
        var hub = EventManager.Instance;
        if (hub is not null)
        {
            hub.OnMapChanged += OnMapChanged;
            hub.OnMoneyChange += OnMoneyChange;
            _subscribedHub = hub;
        }
        OnMoneyChange();
    }

    protected override void OnDestroy()
    {
        if (_subscribedHub is not { } hub) return;
        hub.OnMapChanged -= OnMapChanged;
        hub.OnMoneyChange -= OnMoneyChange;
        _subscribedHub = null;
    }

    /// <summary>The drop interval in seconds at the drop-speed level.</summary>
    public float frequency => MathF.Max(frequencyList.GetPrice(ballDropperNewData.FrequencyClickTimes), MIN_DROP_INTERVAL);

    /// <summary>The starting value (whole base dollars) at the drop-value level.</summary>
    public int startCount => (int)Math.Truncate(startCountList.GetPrice(ballDropperNewData.StartCountClickTimes, 1));

    /// <summary>Seconds since the last drop.</summary>
    public float Timer => timer;

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer < frequency) return;

        var position = IsSecondPipeUnlocked && droppedBallCount % 2 == 0 ? initializePosition2 : initializePosition;
        if (specialBallDropFrequency > 0 && droppedBallCount % specialBallDropFrequency == 0) DropSpecialBall(position);
        else DropBall(position);

        timer = 0f;
        droppedBallCount++;
    }

    private void DropBall(Vector3 position)
    {
        var pooler = ObjectPooler.Instance;
        if (pooler is null || !pooler.m_PoolableObjectDictionary.ContainsKey(PooleableObject.Ball)) return;
        var ball = pooler.SpawnObject(PooleableObject.Ball, position, Quaternion.Identity);
        ball.GetComponent<BallNew>()?.Initialize(startCount);
    }

    private void DropSpecialBall(Vector3 position)
    {
        if (specialBallTemplate is null) return;
        Instantiate(specialBallTemplate, position, Quaternion.Identity);
    }

    /// <summary>An interval table with a value below the shortest accepted interval (or none) is replaced by the built-in one.</summary>
    private void CheckIntervals()
    {
        var list = frequencyList.prices;
        bool usable = list is { Count: > 0 };
        if (usable)
            foreach (var f in list!)
                if (!(f >= MIN_DROP_INTERVAL)) usable = false;
        if (usable) return;
        Debug.LogWarning("Ball drop intervals must be at least " + MIN_DROP_INTERVAL.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s; using the built-in intervals");
        frequencyList = new PriceDataFloat { prices = [1.6f, 1.2f, 0.9f, 0.7f, 0.55f] };
    }
}
