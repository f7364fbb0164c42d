using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Record files in the data folder: binary records (data folder + "/" + name), JSON records
/// (data folder + "/" + name + ".json") and the player record ("/save2.dat", migrated from "/save.dat").
/// Writes are atomic. A missing file reads as nothing; one that is there but cannot be used (damaged, of the
/// wrong record, a JSON field of the wrong type, a folder, a link to nothing, a pipe or device, too large, not
/// readable) reads as nothing with one warning naming it, and its bytes are kept as name + ".bad" (see
/// <see cref="RecordFile.ReportDamaged"/>); what cannot be kept aside is not written over in this run, so a
/// later save never destroys the only copy. Nothing here throws.
/// </summary>
public static class SaveSystem
{
    public static readonly string oldPlayerFileName = "/save.dat";
    public static readonly string playerFileName = "/save2.dat";

    /// <summary>
    /// Where a migrated old player file waits until the first save of the new file, so a crash before that
    /// save does not lose the migrated progress.
    /// </summary>
    public static readonly string migratedPlayerFileName = "/save.dat.migrated";

    public const string BadCopySuffix = RecordFile.BadCopySuffix;

    /// <summary>Record files larger than this are not records of this game.</summary>
    public const long MaxRecordBytes = BinaryRecords.MaxFileBytes;

    public static bool SaveData<T>(T data, string fileName)
    {
        var path = RecordPath(fileName, "");
        if (path is null || data is null) return Refuse(fileName, data);
        return BinaryRecords.Write(path, data);
    }

    public static T? LoadData<T>(string fileName) where T : class => LoadData(fileName, typeof(T)) as T;

    /// <summary>A record of <paramref name="type"/> from the binary file, or null.</summary>
    public static object? LoadData(string fileName, Type type)
    {
        var path = RecordPath(fileName, "");
        return path is null ? null : ReadBinary(path, type);
    }

    public static bool SaveDataJson<T>(T data, string fileName)
    {
        var path = RecordPath(fileName, ".json");
        if (path is null || data is null) return Refuse(fileName, data);
        // Written from the encoder's buffer: saves come every few seconds.
        return JsonUtility.ToJsonUtf8(data, static (utf8, p) => utf8.Length > 0 && AtomicFile.WriteAllBytes(p, utf8), path);
    }

    /// <summary>
    /// The record in fileName + ".json", or null. The text must read strictly: a field of the wrong type (a
    /// string where a bool or number belongs), or an object with none of the record's fields (another record's
    /// file), makes the record unreadable rather than read as its defaults.
    /// </summary>
    public static T? LoadDataJson<T>(string fileName) where T : class
    {
        var path = RecordPath(fileName, ".json");
        if (path is null) return null;
        var bytes = RecordFile.TryRead(path, MaxRecordBytes, out var problem);
        if (bytes is null)
        {
            if (problem is not null) RecordFile.ReportDamaged(path, "could not be read (" + problem + ")");
            return null;
        }
        string? text = null;
        try
        {
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (ArgumentException)
        {
            problem = "not UTF-8 text";
        }
        if (text is not null && JsonUtility.TryFromJsonRecord<T>(text, out var record, out problem)) return record;
        RecordFile.ReportDamaged(path, "could not be read as " + typeof(T).Name + " (" + problem + ")", bytes);
        return null;
    }

    /// <summary>
    /// Reports the binary record fileName as one the game cannot use as it was (say, values clamped on load):
    /// one warning "Record PATH " + <paramref name="problem"/> + where its bytes are kept, a ".bad" copy, and no
    /// write over it in this run if no copy could be kept. False in that last case.
    /// </summary>
    public static bool ReportDamagedData(string fileName, string problem) =>
        RecordPath(fileName, "") is { } path && RecordFile.ReportDamaged(path, problem);

    /// <summary>As <see cref="ReportDamagedData"/>, for the JSON record fileName + ".json".</summary>
    public static bool ReportDamagedJson(string fileName, string problem) =>
        RecordPath(fileName, ".json") is { } path && RecordFile.ReportDamaged(path, problem);

    /// <summary>Deletes the JSON record file (fileName + ".json"); a missing file is fine.</summary>
    public static bool Delete(string fileName)
    {
        var path = RecordPath(fileName, ".json");
        return path is not null && AtomicFile.Delete(path);
    }

    /// <summary>
    /// Whether something is at the binary record's path (readable or not, a folder too), or was there and was
    /// found unusable earlier in this run (its bytes moved aside).
    /// </summary>
    public static bool DataExists(string fileName)
    {
        var path = RecordPath(fileName, "");
        return path is not null && (RecordFile.KindOf(path) != FileEntryKind.Missing || RecordFile.WasReported(path));
    }

    /// <summary>Deletes the binary record file (no extension); a missing file is fine.</summary>
    public static bool DeleteData(string fileName)
    {
        var path = RecordPath(fileName, "");
        return path is not null && AtomicFile.Delete(path);
    }

    /// <summary>
    /// Keeps a ".bad" copy of a record file that read but held values the game cannot reach (binary: fileName,
    /// JSON: fileName + ".json"); false when it is there but could not be copied.
    /// </summary>
    public static bool KeepRecordCopy(string fileName, bool json)
    {
        var path = RecordPath(fileName, json ? ".json" : "");
        if (path is null) return true;
        var bytes = RecordFile.TryRead(path, MaxRecordBytes, out var problem);
        return bytes is null ? problem is null : RecordFile.WriteCopy(path, bytes);
    }

    /// <summary>Writes the player record to "/save2.dat".</summary>
    public static bool SavePlayer(PlayerData data)
    {
        var folder = DataFolder();
        if (folder is null || data is null) return Refuse(playerFileName, data);
        if (!BinaryRecords.Write(folder + playerFileName, data)) return false;
        AtomicFile.Delete(folder + migratedPlayerFileName);
        return true;
    }

    /// <summary>
    /// The player record, or null for a new player. An old "/save.dat" wins over "/save2.dat": its record is
    /// returned with <c>currentLevel</c> 0, all stored preferences are deleted and the old file is removed
    /// (kept aside until the next <see cref="SavePlayer"/>); "/save2.dat" is not touched until that save.
    /// Values the game cannot reach are clamped (see <see cref="PlayerDataLimits"/>) with one warning and a
    /// ".bad" copy of the file.
    /// </summary>
    public static PlayerData? LoadPlayer() => LoadPlayer(out _);

    /// <summary>
    /// As <see cref="LoadPlayer()"/>; <paramref name="mayOverwrite"/> is false when a player file is there that
    /// could be neither read nor copied aside, so a save now would destroy the only copy of that progress.
    /// </summary>
    public static PlayerData? LoadPlayer(out bool mayOverwrite)
    {
        mayOverwrite = false;
        var folder = DataFolder();
        if (folder is null) return null;
        try
        {
            var oldPath = folder + oldPlayerFileName;
            var migratedPath = folder + migratedPlayerFileName;
            if (RecordFile.KindOf(oldPath) != FileEntryKind.Missing)
            {
                if (ReadBinary(oldPath, typeof(PlayerData), out bool oldKept) is PlayerData old)
                {
                    Checked(old, oldPath);
                    old.currentLevel = 0;
                    Prefs.DeleteAll();
                    Prefs.Save();
                    SetAside(oldPath, migratedPath);
                    mayOverwrite = true;
                    return old;
                }
                // Unreadable: its bytes are kept as "save.dat.bad"; the new file decides.
                if (oldKept && File.Exists(oldPath)) AtomicFile.Delete(oldPath);
            }
            else if (RecordFile.KindOf(migratedPath) != FileEntryKind.Missing)
            {
                // Migrated earlier, but the game ended before the new file was written.
                if (ReadBinary(migratedPath, typeof(PlayerData), out bool migratedKept) is PlayerData pending)
                {
                    Checked(pending, migratedPath);
                    pending.currentLevel = 0;
                    mayOverwrite = true;
                    return pending;
                }
                if (migratedKept && File.Exists(migratedPath)) AtomicFile.Delete(migratedPath);
            }
            var path = folder + playerFileName;
            var record = ReadBinary(path, typeof(PlayerData), out mayOverwrite) as PlayerData;
            if (record is not null) Checked(record, path);
            return record;
        }
        catch (Exception e)
        {
            Debug.LogWarning("The player record could not be loaded: " + e.Message);
            mayOverwrite = false;
            return null;
        }
    }

    /// <summary>Deletes the temporary files that interrupted writes left in the data folder.</summary>
    public static int RemoveStaleTemporaryFiles()
    {
        var folder = DataFolder();
        return folder is null ? 0 : AtomicFile.RemoveStaleTemporaryFiles(folder);
    }

    /// <summary>Clamps a loaded player record into what the game can reach; a damaged one warns once and is copied aside.</summary>
    private static void Checked(PlayerData record, string path)
    {
        var changed = PlayerDataLimits.Clamp(record, PlayerDataLimits.MapCount());
        if (changed.Count == 0) return;
        RecordFile.ReportDamaged(path, "held values the game cannot reach (" + string.Join(", ", changed) + "); they were clamped");
    }

    private static object? ReadBinary(string path, Type type) => ReadBinary(path, type, out _);

    /// <summary>
    /// The record in the file, or null. <paramref name="safe"/> is false only when the file is there but could
    /// be neither read nor kept aside as its ".bad" copy.
    /// </summary>
    private static object? ReadBinary(string path, Type type, out bool safe)
    {
        safe = true;
        var bytes = RecordFile.TryRead(path, MaxRecordBytes, out var problem);
        if (bytes is null)
        {
            if (problem is not null) safe = RecordFile.ReportDamaged(path, "could not be read (" + problem + ")");
            return null;
        }
        var record = BinaryRecords.Decode(bytes, type, out problem);
        if (record is null) safe = RecordFile.ReportDamaged(path, problem ?? "could not be read", bytes);
        return record;
    }

    private static void SetAside(string path, string aside)
    {
        try
        {
            File.Move(path, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AtomicFile.Delete(path);
        }
    }

    private static string? DataFolder()
    {
        try
        {
            return Application.PersistentDataPath;
        }
        catch (Exception e)
        {
            Debug.LogWarning("The data folder is not available: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// data folder + "/" + fileName + extension, or null (with a warning) for a name that would leave the
    /// data folder or is not a file name.
    /// </summary>
    private static string? RecordPath(string fileName, string extension)
    {
        var folder = DataFolder();
        if (folder is null) return null;
        if (!string.IsNullOrEmpty(fileName))
        {
            var path = folder + "/" + fileName + extension;
            try
            {
                var full = Path.GetFullPath(path);
                var root = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
                if (full.StartsWith(root, StringComparison.Ordinal)) return path;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
            }
        }
        Debug.LogWarning("Not a record file name: \"" + fileName + "\"");
        return null;
    }

    private static bool Refuse(string fileName, object? data)
    {
        if (data is null) Debug.LogWarning("Nothing to save in " + fileName);
        return false;
    }
}
