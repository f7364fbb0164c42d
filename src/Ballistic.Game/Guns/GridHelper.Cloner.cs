using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The cloner offer of the grid: a rewarded ad places the cloner gun at its marker for 30 seconds.</summary>
public sealed partial class GridHelper : Component
{
    public const string CLONER_REWARD_ID = "cloner_turret";
    public const float CLONER_SECONDS = 30f;

    /// <summary>The cloner gun's template.</summary>
    public GameObjectTemplate? clonerTurret;

    /// <summary>Where the cloner gun stands.</summary>
    public Transform? cloneTurretPosition;

    /// <summary>The on-screen offer of the cloner gun.</summary>
    public GameObject? clonerPermaButton;

    /// <summary>Offers the cloner gun for a rewarded ad; nothing when no ad is available.</summary>
    public void CreateCloneBall()
    {
        var ads = AdManager.Instance;
        if (ads is null || !ads.IsRewardedAvailable) return;
        ads.ShowRewardedVideo(new Reward(CLONER_REWARD_ID, PlaceClonerTurret, null, null));
    }

    private void PlaceClonerTurret()
    {
        if (clonerTurret is null) return;
        var at = cloneTurretPosition?.position ?? Vector3.Zero;
        var gun = Instantiate(clonerTurret, at, Quaternion.Identity);
        clonerPermaButton?.SetActive(false);
        StartRoutine(Utility.Delay(CLONER_SECONDS, () => Destroy(gun)));
        StartRoutine(Utility.Delay(CLONER_SECONDS, ShowOffer));
    }

    private void ShowOffer() => clonerPermaButton?.SetActive(true);
}
