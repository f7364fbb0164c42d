namespace Ballistic.Simulation;

/// <summary>The bots by name, for the command line.</summary>
public static class BotCatalog
{
    public const string Default = "greedy";

    public static IReadOnlyList<string> Names { get; } = ["greedy", "saver"];

    /// <summary>A new bot of that name (case-insensitive), or null for a name no bot has.</summary>
    public static IBot? Create(string name) => name.ToLowerInvariant() switch
    {
        "greedy" => new GreedyBot(),
        "saver" => new SaverBot(),
        _ => null,
    };
}
