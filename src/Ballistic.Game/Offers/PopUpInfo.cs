using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The description of an offer shown in the reward popup, authored once per offer.</summary>
public sealed class PopUpInfo
{
    /// <summary>Picture of what is offered; some offers replace it just before opening.</summary>
    public Sprite? iconSprite;
    public string offerText = "";
    public string claimText = "";
    /// <summary>Second line, for example an amount.</summary>
    public string extraInfo = "";
    /// <summary>Window background.</summary>
    public Color bg = Color.white;
    /// <summary>The window's upper band.</summary>
    public Color upperSide = Color.white;
    /// <summary>The shadow under the upper band.</summary>
    public Color upperSideShadow = Color.grey;
}
