namespace Ballistic.Game;

/// <summary>Rewarded availability changed; read <see cref="AdManager.IsRewardedAvailable"/>.</summary>
public delegate void RewardedLoaded();
