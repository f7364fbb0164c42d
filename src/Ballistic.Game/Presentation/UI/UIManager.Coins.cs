using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class UIManager
{
    /// <summary>The coin counter; a tween animation on it plays on <see cref="CoinIncreaseAnimation"/>.</summary>
    public Text? coinText;

    /// <summary>Called with the new coin text whenever it changes.</summary>
    public Action<string>? coinLabelChanged;

    private TweenAnimation? _coinAnimation;

    private readonly TextBuffer _coinLabel = new();

    /// <summary>The coin counter's text (made into a string only when asked for).</summary>
    public string coinLabelText => _coinLabel.ToString();

    /// <summary>Seconds the counter takes to roll to a new balance.</summary>
    public const float COIN_ROLL_SECONDS = 0.4f;

    private readonly RollingValue _coinRoll = new() { duration = COIN_ROLL_SECONDS };
    private bool _coinRollStarted;
    private bool _coinRolling;

    /// <summary>The balance the counter shows now (it reaches the game manager's coins once the roll ends).</summary>
    public double shownCoins => _coinRoll.Value(Time.unscaledTime);

    /// <summary>
    /// The counter rolls to the game manager's coins over <see cref="COIN_ROLL_SECONDS"/> of unscaled time (K above
    /// 999) and shows them exactly once there; the first balance shown, and every one while effects are off, is
    /// shown at once. The text is rebuilt only when it changes.
    /// </summary>
    public void UpdateCoinsText()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        double coins = gm.Coins;
        float now = Time.unscaledTime;
        if (!_coinRollStarted || !GameFeel.Enabled)
        {
            _coinRoll.Snap(coins);
            _coinRollStarted = true;
        }
        else _coinRoll.RollTo(coins, now);
        _coinRolling = _coinRoll.IsRolling(now);
        ShowCoins(_coinRoll.Value(now));
    }

    protected override void LateUpdate()
    {
        if (!_coinRolling) return;
        float now = Time.unscaledTime;
        _coinRolling = _coinRoll.IsRolling(now);
        ShowCoins(_coinRoll.Value(now));
    }

    private void ShowCoins(double shown)
    {
        // Every collected ball changes the balance, and a rich player's label changes with nearly every ball: it is
        // formatted on the stack and handed to the label as characters, so no string is made unless asked for.
        Span<char> buffer = stackalloc char[BallValueText.MaxChars];
        int n = BallValueText.Format(shown, false, buffer);
        var text = buffer[..n];
        if (!_coinLabel.Set(text)) return;
        coinText?.SetText(text);
        if (coinLabelChanged is { } changed) changed(coinLabelText);
    }

    /// <summary>Replays the coin label's tween animation from its start.</summary>
    public void CoinIncreaseAnimation()
    {
        if (coinText is null) return;
        if (_coinAnimation is null || _coinAnimation.IsDestroyed) _coinAnimation = coinText.GetComponent<TweenAnimation>();
        _coinAnimation?.Restart();
    }
}
