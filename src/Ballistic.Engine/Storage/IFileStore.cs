namespace Ballistic.Engine;

/// <summary>
/// Where <see cref="AtomicFile"/> writes go instead of straight to the disk (see <see cref="AtomicFile.Store"/>):
/// kept in memory for a run whose files are thrown away, or handed to a writer that lands them in the background.
/// Paths are full paths. The store answers reads of the files it holds, so a reader sees the newest content.
/// </summary>
public interface IFileStore
{
    /// <summary>Takes the whole new content of the file; the bytes are copied, so the caller may reuse its buffer at once.</summary>
    bool Write(string fullPath, ReadOnlySpan<byte> bytes);

    /// <summary>Deletes the file; a missing one is fine.</summary>
    bool Delete(string fullPath);

    /// <summary>
    /// Whether the store knows the newest state of the file: then <paramref name="bytes"/> is a copy of its content,
    /// or null when it was deleted. False for a file the store never touched (the disk decides).
    /// </summary>
    bool TryRead(string fullPath, bool copy, out byte[]? bytes);
}
