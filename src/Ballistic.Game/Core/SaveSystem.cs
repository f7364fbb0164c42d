using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Record files in the data folder: binary records (data folder + "/" + name), JSON records
/// (data folder + "/" + name + ".json") and the player record ("/save2.dat", migrated from "/save.dat").
/// Writes are atomic. A missing file reads as nothing; a damaged one reads as nothing with one warning and
/// a copy of it is kept beside it as name + ".bad", so a later save never destroys the only copy.
/// Nothing here throws.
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

    public const string BadCopySuffix = ".bad";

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

    public static T? LoadDataJson<T>(string fileName) where T : class
    {
        var path = RecordPath(fileName, ".json");
        if (path is null || !File.Exists(path)) return null;
        var bytes = AtomicFile.TryReadAllBytes(path, BinaryRecords.MaxFileBytes);
        if (bytes is null) return null;
        string? text = null;
        try
        {
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (ArgumentException)
        {
        }
        var record = JsonUtility.FromJson<T>(text);
        if (record is null)
        {
            Debug.LogWarning("JSON record " + path + " could not be read as " + typeof(T).Name);
            KeepBadCopy(path);
        }
        return record;
    }

    /// <summary>Deletes the JSON record file (fileName + ".json"); a missing file is fine.</summary>
    public static bool Delete(string fileName)
    {
        var path = RecordPath(fileName, ".json");
        return path is not null && AtomicFile.Delete(path);
    }

    /// <summary>Whether the binary record file exists (readable or not).</summary>
    public static bool DataExists(string fileName)
    {
        var path = RecordPath(fileName, "");
        return path is not null && File.Exists(path);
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
        return path is null || KeepBadCopy(path);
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
            if (File.Exists(oldPath))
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
                if (oldKept) AtomicFile.Delete(oldPath);
            }
            else if (File.Exists(migratedPath))
            {
                // Migrated earlier, but the game ended before the new file was written.
                if (ReadBinary(migratedPath, typeof(PlayerData), out bool migratedKept) is PlayerData pending)
                {
                    Checked(pending, migratedPath);
                    pending.currentLevel = 0;
                    mayOverwrite = true;
                    return pending;
                }
                if (migratedKept) AtomicFile.Delete(migratedPath);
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
        Debug.LogWarning("The player record " + path + " held values the game cannot reach (" + string.Join(", ", changed) +
                         "); they were clamped and the file is kept as " + Path.GetFileName(path) + BadCopySuffix);
        KeepBadCopy(path);
    }

    private static object? ReadBinary(string path, Type type) => ReadBinary(path, type, out _);

    /// <summary>
    /// The record in the file, or null. <paramref name="safe"/> is false only when the file is there but could
    /// be neither read nor copied to its ".bad" copy.
    /// </summary>
    private static object? ReadBinary(string path, Type type, out bool safe)
    {
        safe = true;
        if (!File.Exists(path)) return null;
        var record = BinaryRecords.Read(path, type);
        if (record is null) safe = KeepBadCopy(path);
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

    /// <summary>Copies the file to name + ".bad"; false when it is there but could not be copied.</summary>
    private static bool KeepBadCopy(string path)
    {
        try
        {
            if (File.Exists(path)) File.Copy(path, path + BadCopySuffix, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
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
