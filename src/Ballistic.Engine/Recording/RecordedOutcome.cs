namespace Ballistic.Engine;

/// <summary>A save file as the recorded run left it: its path under the data folder, its length and its hash.</summary>
public readonly record struct RecordedOutcome(string Path, long Length, ulong Hash);
