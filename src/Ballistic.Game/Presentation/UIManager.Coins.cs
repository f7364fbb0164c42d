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

    /// <summary>Sets the coin label to the game manager's coins (K above 999); the text is rebuilt only when it changes.</summary>
    public void UpdateCoinsText()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        // Every collected ball changes the balance, and a rich player's label changes with nearly every ball: it is
        // formatted on the stack and handed to the label as characters, so no string is made unless asked for.
        Span<char> buffer = stackalloc char[BallValueText.MaxChars];
        int n = BallValueText.Format(gm.Coins, false, buffer);
        var shown = buffer[..n];
        if (!_coinLabel.Set(shown)) return;
        coinText?.SetText(shown);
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
