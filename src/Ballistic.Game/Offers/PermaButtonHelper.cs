using System.Globalization;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>A permanent offer button's icon and level label.</summary>
public sealed class PermaButtonHelper : Component
{
    public Image? iconImage;
    public Text? levelText;
    /// <summary>The object holding the level label.</summary>
    public GameObject? level;

    /// <summary>Shows <paramref name="sprite"/> and the level <paramref name="progressLevel"/> + 1.</summary>
    public void UpdateIcon(Sprite? sprite, int progressLevel)
    {
        if (iconImage is not null) iconImage.sprite = sprite;
        if (levelText is not null) levelText.text = ((long)progressLevel + 1).ToString(CultureInfo.InvariantCulture);
        level?.SetActive(true);
    }
}
