using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// What only shows: the bills' bodies, the floating income labels, the pops. A run that draws nothing (the balance
/// simulator's) turns <see cref="Shown"/> off: the bills are still counted as the game counts them, but nothing of
/// the kind is made, moved or drawn. Their randomness is a stream of its own (<see cref="Random"/>), so turning
/// them off leaves every draw of the game's own stream where it was.
/// </summary>
public static class Looks
{
    private const int Seed = 0x5EED;

    /// <summary>Whether what only shows is made at all (on for every new world).</summary>
    public static bool Shown { get; set; } = true;

    /// <summary>The randomness of what only shows (bill spread, how a bill lands); never the world's stream.</summary>
    public static IRandomSource Random { get; private set; } = new SeededRandom(Seed);

    /// <summary>A float in the closed range [min, max] from <see cref="Random"/>.</summary>
    public static float Range(float min, float max) => min + (max - min) * Random.NextFloat();

    [ResetOnNewWorld]
    public static void Reset()
    {
        Shown = true;
        Random = new SeededRandom(Seed);
    }
}
