using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The remaining time of a running boost ("0:45"), rewritten only when the whole second changes.</summary>
public sealed class BoostTimerLabel : Component
{
    public Text? label;
    /// <summary>Which boost of the prompts manager: true for double income, false for double fire rate.</summary>
    public bool doubleIncome;

    private int _shownSeconds = -1;

    protected override void Update()
    {
        var prompts = PromptsManager.Instance;
        if (prompts is null || label is null) return;
        var boost = doubleIncome ? prompts.doubleIncomePowerUp : prompts.doubleFireRatePowerup;
        int seconds = boost.RemainingSeconds;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        label.text = Format(seconds);
    }

    /// <summary>Minutes and seconds, "m:ss".</summary>
    public static string Format(int seconds)
    {
        seconds = Math.Max(0, seconds);
        int m = seconds / 60, s = seconds % 60;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{m}:{s:00}");
    }
}
