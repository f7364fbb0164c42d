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
        var json = JsonUtility.ToJson(data);
        return json.Length > 0 && AtomicFile.WriteAllText(path, json);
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

    /// <summary>Deletes the binary record file (no extension); a missing file is fine.</summary>
    public static bool DeleteData(string fileName)
    {
        var path = RecordPath(fileName, "");
        return path is not null && AtomicFile.Delete(path);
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
    /// </summary>
    public static PlayerData? LoadPlayer()
    {
        var folder = DataFolder();
        if (folder is null) return null;
        try
        {
            var oldPath = folder + oldPlayerFileName;
            var migratedPath = folder + migratedPlayerFileName;
            if (File.Exists(oldPath))
            {
                var old = ReadBinary(oldPath, typeof(PlayerData)) as PlayerData;
                if (old is not null)
                {
                    old.currentLevel = 0;
                    Prefs.DeleteAll();
                    Prefs.Save();
                    SetAside(oldPath, migratedPath);
                    return old;
                }
                // Unreadable: its bytes are kept as "save.dat.bad"; the new file decides.
                AtomicFile.Delete(oldPath);
            }
            else if (File.Exists(migratedPath))
            {
                // Migrated earlier, but the game ended before the new file was written.
                if (ReadBinary(migratedPath, typeof(PlayerData)) is PlayerData pending)
                {
                    pending.currentLevel = 0;
                    return pending;
                }
                AtomicFile.Delete(migratedPath);
            }
            var path = folder + playerFileName;
            return File.Exists(path) ? ReadBinary(path, typeof(PlayerData)) as PlayerData : null;
        }
        catch (Exception e)
        {
            Debug.LogWarning("The player record could not be loaded: " + e.Message);
            return null;
        }
    }

    private static object? ReadBinary(string path, Type type)
    {
        if (!File.Exists(path)) return null;
        var record = BinaryRecords.Read(path, type);
        if (record is null) KeepBadCopy(path);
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

    private static void KeepBadCopy(string path)
    {
        try
        {
            if (File.Exists(path)) File.Copy(path, path + BadCopySuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
