namespace Ballistic.Engine;

/// <summary>What is wrong with a recording file, said as the end of "The recording cannot be replayed: ...".</summary>
public sealed class RecordingDamagedException(string reason) : Exception(reason);
