using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class UIManager
{
    /// <summary>The coin counter; a tween animation on it plays on <see cref="CoinIncreaseAnimation"/>.</summary>
    public Text? coinText;

    /// <summary>Called with the new coin text whenever it changes.</summary>
    public Action<string>? coinLabelChanged;

    private TweenAnimation? _coinAnimation;

    /// <summary>The coin counter's text.</summary>
    public string coinLabelText { get; private set; } = "";

    /// <summary>Sets the coin label to the game manager's coins (K above 999); the text is rebuilt only when it changes.</summary>
    public void UpdateCoinsText()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        // Every collected ball changes the balance; the label's text only now and then. Formatted on the stack,
        // the text becomes a string only when it differs from the one shown.
        Span<char> buffer = stackalloc char[BallValueText.MaxChars];
        int n = BallValueText.Format(gm.Coins, false, buffer);
        if (buffer[..n].SequenceEqual(coinLabelText)) return;
        var text = new string(buffer[..n]);
        coinLabelText = text;
        if (coinText is not null) coinText.text = text;
        coinLabelChanged?.Invoke(text);
    }

    /// <summary>Replays the coin label's tween animation from its start.</summary>
    public void CoinIncreaseAnimation()
    {
        if (coinText is null) return;
        if (_coinAnimation is null || _coinAnimation.IsDestroyed) _coinAnimation = coinText.GetComponent<TweenAnimation>();
        _coinAnimation?.Restart();
    }
}
