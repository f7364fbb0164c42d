namespace Ballistic.Engine;

public static partial class AtomicFile
{
    /// <summary>
    /// Where writes go instead of straight to the disk, or null (the default) for the disk: the simulator keeps its
    /// scratch saves in a <see cref="MemoryFileStore"/>, the game hands them to a <see cref="BackgroundFileWriter"/>.
    /// Reads and <see cref="Exists"/> see the store's files first.
    /// </summary>
    public static IFileStore? Store { get; set; }

    /// <summary>Whether a file is there, as the store (if any) or else the disk has it.</summary>
    public static bool Exists(string path) => RecordFile.KindOf(path) != FileEntryKind.Missing;

    /// <summary>What the store knows of the file (a regular file, or missing when deleted), or null when it does not know it.</summary>
    internal static FileEntryKind? StoredKind(string path)
    {
        if (Store is not { } store || TryFullPath(path) is not { } full || !store.TryRead(full, copy: false, out var bytes)) return null;
        return bytes is null ? FileEntryKind.Missing : FileEntryKind.Regular;
    }

    private static bool WriteToStore(IFileStore store, string path, ReadOnlySpan<byte> bytes)
    {
        if (TryFullPath(path) is not { } full)
        {
            Debug.LogWarning("Could not write " + path + ": not a file path");
            return false;
        }
        // A record that could be neither read nor kept aside stays as it is for the rest of the run.
        return RecordFile.MayWrite(full) && store.Write(full, bytes);
    }

    private static bool WriteToStore(IFileStore store, string path, Action<Stream> write)
    {
        try
        {
            using var buffer = new MemoryStream();
            write(buffer);
            return WriteToStore(store, path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        catch (Exception e)
        {
            Debug.LogWarning("Could not write " + path + ": " + e.Message + " (the old file is kept)");
            return false;
        }
    }

    /// <summary>True with the store's answer when it knows the file (bytes null: deleted, or too large with the reason).</summary>
    internal static bool TryReadFromStore(string path, long maxBytes, out byte[]? bytes, out string? problem)
    {
        bytes = null;
        problem = null;
        if (Store is not { } store || TryFullPath(path) is not { } full || !store.TryRead(full, copy: true, out bytes)) return false;
        if (bytes is not null && bytes.LongLength > maxBytes)
        {
            problem = "it is larger than " + maxBytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes";
            bytes = null;
        }
        return true;
    }

    private static string? TryFullPath(string path)
    {
        try
        {
            return PathsOf(path).Full;
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }
}
