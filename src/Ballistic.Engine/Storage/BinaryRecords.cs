using System.Formats.Nrbf;

namespace Ballistic.Engine;

/// <summary>
/// Record files in the MS-NRBF binary format: every field of the record (public and private, by name and type),
/// nested records, lists, arrays and enums. Reading maps the payload only onto the record type the caller asks
/// for; the types a file names are compared, never loaded. A missing file reads as null; a damaged file, or a
/// file of another record type, reads as null with one warning. Nothing throws; file writes are atomic.
/// </summary>
public static class BinaryRecords
{
    /// <summary>Files larger than this are not records of this game.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>Writes the record to the file atomically; false (with one warning) when it could not.</summary>
    public static bool Write(string path, object record)
    {
        if (!CheckRecord(record)) return false;
        try
        {
            // Encoded into the thread's buffer and written from it: a periodic save allocates next to nothing.
            return NrbfRecordWriter.Encode(record, static (bytes, p) => AtomicFile.WriteAllBytes(p, bytes), path);
        }
        catch (Exception e)
        {
            Debug.LogWarning("Could not encode " + record.GetType().FullName + " for " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Writes the record to the stream; false (with one warning) when it could not.</summary>
    public static bool Write(Stream stream, object record)
    {
        if (!CheckRecord(record)) return false;
        try
        {
            NrbfRecordWriter.Write(stream, record);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning("Could not write " + record.GetType().FullName + ": " + e.Message);
            return false;
        }
    }

    /// <summary>The encoded record (throws for a value that is not a record).</summary>
    public static byte[] ToBytes(object record)
    {
        if (record is null || StoredTypes.KindOf(record.GetType()) != StoredKind.Record || record.GetType().IsValueType)
            throw new ArgumentException("not a record: " + (record?.GetType().FullName ?? "null"));
        return NrbfRecordWriter.Encode(record, static (bytes, _) => bytes.ToArray(), 0);
    }

    /// <summary>The record in the file; null when the file is missing, and null with one warning when it is unreadable.</summary>
    public static T? Read<T>(string path) where T : class => Read(path, typeof(T)) as T;

    /// <summary>The record in the stream, or null with one warning.</summary>
    public static T? Read<T>(Stream stream) where T : class => Warned(Decode(stream, typeof(T), out var problem), "stream", problem) as T;

    /// <summary>A record of <paramref name="type"/> from the file (see <see cref="Read{T}(string)"/>).</summary>
    public static object? Read(string path, Type type)
    {
        var bytes = RecordFile.TryRead(path, MaxFileBytes, out var problem);
        if (bytes is null) return Warned(null, path, problem is null ? null : "could not be read (" + problem + ")");
        return Warned(Decode(bytes, type, out problem), path, problem);
    }

    /// <summary>
    /// A record of <paramref name="type"/> decoded from the bytes of a file, or null with what is wrong in
    /// <paramref name="problem"/> (as the rest of a sentence after the file's name). Logs nothing.
    /// </summary>
    public static object? Decode(byte[] bytes, Type type, out string? problem)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        return Decode(stream, type, out problem);
    }

    private static object? Warned(object? record, string source, string? problem)
    {
        if (problem is not null) Debug.LogWarning("Binary record " + source + " " + problem);
        return record;
    }

    private static object? Decode(Stream stream, Type type, out string? problem)
    {
        problem = null;
        try
        {
            if (StoredTypes.KindOf(type) != StoredKind.Record || type.IsValueType)
            {
                problem = "cannot be read: " + type.FullName + " is not a record type";
                return null;
            }
            var root = NrbfDecoder.Decode(stream, options: null, leaveOpen: true);
            var record = NrbfRecordReader.Map(root, type);
            if (record is not null) return record;
            problem = "holds no " + type.Name + " (" + root.TypeName.FullName + ")";
            return null;
        }
        catch (Exception e)
        {
            problem = "could not be read as " + type.Name + ": " + e.Message;
            return null;
        }
    }

    private static bool CheckRecord(object? record)
    {
        if (record is not null && StoredTypes.KindOf(record.GetType()) == StoredKind.Record && !record.GetType().IsValueType) return true;
        Debug.LogWarning("BinaryRecords: " + (record?.GetType().FullName ?? "null") + " is not a record");
        return false;
    }
}
