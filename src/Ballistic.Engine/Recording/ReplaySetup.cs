namespace Ballistic.Engine;

/// <summary>What a recorded and a replayed world share before the game starts, so both play the same frames.</summary>
public static class ReplaySetup
{
    /// <summary>Options that say where this run keeps its files or how it is shown, not what the game plays.</summary>
    public static bool IsLocalOption(string name) => name is "data-dir" or "record" or "replay" or "speed" or "remote-config"
        or "report" or "screenshot" or "frames" or "fps" or "msaa" or "window-size" or "seconds" or "simulate" or "bot" or "seed";

    /// <summary>
    /// The seeded random source, the per-frame wall clock, the simulated ad network in the recorded mode (made
    /// now, not on first use, so the recorder or player can listen to it), and analytics lines written on the
    /// main thread: the background writer drops events when its queue is full and may not finish a file in time.
    /// </summary>
    public static void Prepare(World world, int seed, FrameWallClock clock, AdServiceBehaviour ads, string dataFolder)
    {
        world.Random = new SeededRandom(seed);
        world.Clock = clock;
        world.MakeCurrent();
        world.SetService<IAdMediationService>(new SimulatedMediationService(ads));
        world.SetService<IAnalyticsSink>(new JsonLinesAnalyticsSink(dataFolder, writeOnCaller: true));
    }
}
