namespace Ballistic.Engine;

/// <summary>
/// A run of the game that can be played again: the version that made it, the seed and the starting wall clock,
/// the scene it started in, the options the game read (the ad network's mode among them), the command line,
/// the remote configuration file it was given, the data folder it started from, every frame's input, and what
/// the run ended with (a checksum of the scene after the last frame and the save files after quitting).
/// </summary>
public sealed class Recording
{
    public string Version { get; set; } = Application.version;
    public int Seed { get; set; }
    public long StartUnixSeconds { get; set; }
    public string StartScene { get; set; } = "";
    public List<KeyValuePair<string, string>> Options { get; } = new();
    public List<string> CommandLine { get; } = new();

    /// <summary>The text of the --remote-config file the run read, or null.</summary>
    public string? RemoteConfig { get; set; }

    public List<RecordedFile> DataFolder { get; } = new();
    public List<RecordedFrame> Frames { get; } = new();
    public List<RecordedHappening> Happenings { get; } = new();

    /// <summary>Each ad delivery the game received: the kind in the high byte, the rewarded result in the low one.</summary>
    public List<ushort> Deliveries { get; } = new();

    public ulong SceneChecksum { get; set; }
    public List<RecordedOutcome> SaveFiles { get; } = new();

    /// <summary>Game seconds the frames add up to (before any time scale).</summary>
    public double Seconds
    {
        get
        {
            double s = 0;
            foreach (var f in Frames) s += f.delta;
            return s;
        }
    }
}
