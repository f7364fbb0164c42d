namespace Ballistic.Game;

/// <summary>What a rewarded ad pays: its analytics id and the actions run when it ends.</summary>
public sealed class Reward
{
    /// <summary>The analytics name of the offer.</summary>
    public string rewardId = "";
    public int rewardQuantity;
    /// <summary>Runs when the ad was watched to the end.</summary>
    public Action? UniqueRewardAction;
    /// <summary>Runs after <see cref="UniqueRewardAction"/>.</summary>
    public Action? AfterRewardGivenAction;
    /// <summary>Runs when no ad can be shown, or the ad failed or was skipped.</summary>
    public Action? RewardedFailAction;

    public Reward(int quantity, string id)
    {
        rewardQuantity = quantity;
        rewardId = id;
    }

    public Reward(string id, Action? uniqueRewardAction, Action? afterRewardGivenAction, Action? rewardedFailAction)
    {
        rewardId = id;
        UniqueRewardAction = uniqueRewardAction;
        AfterRewardGivenAction = afterRewardGivenAction;
        RewardedFailAction = rewardedFailAction;
    }

    /// <summary>Gives the reward: the unique action, then the after-reward action.</summary>
    public void ApplyReward()
    {
        UniqueRewardAction?.Invoke();
        AfterRewardGivenAction?.Invoke();
    }
}
