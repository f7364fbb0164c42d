namespace Ballistic.Engine;

/// <summary>A file of the data folder in a recording: its path under the folder ('/' separated) and its bytes.</summary>
public sealed record RecordedFile(string Path, byte[] Bytes);
