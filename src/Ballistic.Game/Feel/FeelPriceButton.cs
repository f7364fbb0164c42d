using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>A button that spends money: what pulses when it pays, what shakes when it cannot, and its price colour.</summary>
internal sealed class FeelPriceButton
{
    public Button button = null!;
    public RectTransform body = null!;
    public UpgradeButton? upgrade;
    public Color priceColor = Color.white;

    /// <summary>The button exists only to say the purchase cannot be paid.</summary>
    public bool locked;
}
