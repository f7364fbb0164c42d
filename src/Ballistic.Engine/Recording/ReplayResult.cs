namespace Ballistic.Engine;

/// <summary>
/// How a replay ended against its recording: frames played, game seconds, the save files that differ (changed,
/// missing or extra), whether the scene's checksum agreed, and the first frame whose ad deliveries differed.
/// </summary>
public sealed record ReplayResult(int Frames, int FramesRecorded, double GameSeconds, int SaveFilesCompared,
    IReadOnlyList<string> DifferentFiles, ulong SceneChecksum, bool SceneMatches, int AdsDivergedAtFrame)
{
    public bool Complete => Frames == FramesRecorded;

    public bool Matches => Complete && DifferentFiles.Count == 0 && SceneMatches && AdsDivergedAtFrame == 0;

    /// <summary>Compares a data folder after a replay with what the recorded run left.</summary>
    public static List<string> Compare(Recording recording, string folder)
    {
        var now = DataFolderFiles.Outcome(folder);
        var different = new List<string>();
        var recorded = new Dictionary<string, RecordedOutcome>(StringComparer.Ordinal);
        foreach (var o in recording.SaveFiles) recorded[o.Path] = o;
        foreach (var o in now)
        {
            if (!recorded.Remove(o.Path, out var was)) different.Add(o.Path + " (not in the recording)");
            else if (was != o) different.Add(o.Path);
        }
        foreach (var missing in recorded.Keys) different.Add(missing + " (missing)");
        different.Sort(StringComparer.Ordinal);
        return different;
    }
}
