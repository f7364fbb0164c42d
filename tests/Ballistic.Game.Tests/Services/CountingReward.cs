namespace Ballistic.Game.Tests.Services;

/// <summary>A reward whose three actions count how often they ran, in order.</summary>
internal sealed class CountingReward
{
    public readonly List<string> Calls = new();

    public CountingReward(string id = "drop_speed") =>
        Reward = new Reward(id, () => Calls.Add("unique"), () => Calls.Add("after"), () => Calls.Add("fail"));

    public Reward Reward { get; }
}
