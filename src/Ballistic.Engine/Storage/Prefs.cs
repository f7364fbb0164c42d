using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ballistic.Engine;

/// <summary>
/// Stored preferences: ints and strings by key, kept in "prefs.json" in the data folder. Changes stay in
/// memory until <see cref="Save"/>, which writes the whole store atomically; changes not saved yet are also
/// saved when the game pauses or quits. The store is read lazily from
/// the current data folder, again when that folder changes, and again in every new world.
/// A file that cannot be read starts an empty store with one warning, and is kept aside as "prefs.json.bad"
/// (see <see cref="RecordFile.ReportDamaged"/>) before any save replaces it; one that cannot be kept aside is
/// not written over in this run.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    public const string BadCopySuffix = RecordFile.BadCopySuffix;

    /// <summary>A preferences file larger than this is not the game's.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private static readonly object s_gate = new();
    private static Dictionary<string, object>? s_values;
    private static string? s_loadedFolder;
    private static bool s_changed;

    /// <summary>The int stored under the key; the default when there is none or the key holds a string (one warning per key).</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (s_gate)
        {
            if (!Store().TryGetValue(key, out var v)) return defaultValue;
            if (v is int i) return i;
            WarnWrongKind(key, "an int");
            return defaultValue;
        }
    }

    private static readonly HashSet<string> s_wrongKindWarned = new(StringComparer.Ordinal);

    private static void WarnWrongKind(string key, string asked)
    {
        if (!s_wrongKindWarned.Add(key)) return;
        var path = Path.Combine(s_loadedFolder ?? "", FileName);
        // The value stays in the store (a save writes it back as it was); the file as it was is kept too.
        bool kept = s_wrongKindWarned.Count == 1 && RecordFile.TryRead(path, MaxFileBytes, out _) is { } bytes && RecordFile.WriteCopy(path, bytes);
        Debug.LogWarning("Stored preference " + key + " in " + path + " is not " + asked + "; its default is used" +
                         (kept ? " (the file is kept as " + FileName + BadCopySuffix + ")" : ""));
    }

    /// <summary>Sets the int; the store counts as changed only when the key held something else.</summary>
    public static void SetInt(string key, int value)
    {
        lock (s_gate)
        {
            var store = Store();
            if (store.TryGetValue(key, out var old) && old is int i && i == value) return;
            store[key] = value;
            s_changed = true;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (s_gate)
        {
            if (!Store().TryGetValue(key, out var v)) return defaultValue;
            if (v is string s) return s;
            WarnWrongKind(key, "a string");
            return defaultValue;
        }
    }

    public static void SetString(string key, string? value)
    {
        value ??= "";
        lock (s_gate)
        {
            var store = Store();
            if (store.TryGetValue(key, out var old) && old is string s && string.Equals(s, value, StringComparison.Ordinal)) return;
            store[key] = value;
            s_changed = true;
        }
    }

    public static bool HasKey(string key)
    {
        lock (s_gate) return Store().ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (s_gate) s_changed |= Store().Remove(key);
    }

    public static void DeleteAll()
    {
        lock (s_gate) { Store().Clear(); s_changed = true; }
    }

    /// <summary>
    /// Writes the store to disk if it changed since it was read or last written (a value set to what it held is
    /// no change); false (with one warning) when the write failed.
    /// </summary>
    public static bool Save()
    {
        lock (s_gate)
        {
            var values = Store();
            if (!s_changed) return true;
            var path = Path.Combine(s_loadedFolder!, FileName);
            if (!AtomicFile.WriteAllText(path, Serialize(values))) return false;
            s_changed = false;
            return true;
        }
    }

    /// <summary>Saves changes not saved yet (the world calls it when the game pauses or quits).</summary>
    internal static void SaveIfChanged()
    {
        lock (s_gate)
        {
            if (s_changed && s_values is not null) Save();
        }
    }

    /// <summary>Forgets the in-memory store; the next call reads the file again.</summary>
    [ResetOnNewWorld]
    public static void Reload()
    {
        lock (s_gate)
        {
            s_values = null;
            s_loadedFolder = null;
            s_changed = false;
            s_wrongKindWarned.Clear();
        }
    }

    private static Dictionary<string, object> Store()
    {
        var folder = Application.PersistentDataPath;
        if (s_values is not null && string.Equals(folder, s_loadedFolder, StringComparison.Ordinal)) return s_values;
        s_values = Load(Path.Combine(folder, FileName));
        s_loadedFolder = folder;
        s_changed = false;
        return s_values;
    }

    private static Dictionary<string, object> Load(string path)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var bytes = RecordFile.TryRead(path, MaxFileBytes, out var problem);
        if (bytes is null)
        {
            if (problem is not null) RecordFile.ReportDamaged(path, "(the stored preferences) could not be read (" + problem + "), starting empty");
            return values;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            if (!JsonReadability.IsReadable(doc.RootElement)) throw new JsonException("it holds text that cannot be read");
            int skipped = 0;
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String) values[entry.Name] = entry.Value.GetString()!;
                else if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var i)) values[entry.Name] = i;
                else skipped++;
            }
            // Entries a save would drop: the file as it was is kept first.
            if (skipped > 0)
                RecordFile.ReportDamaged(path, FormattableString.Invariant($"(the stored preferences) held {skipped} entries of an unknown kind; they were dropped"), bytes);
            return values;
        }
        catch (Exception e)
        {
            RecordFile.ReportDamaged(path, "(the stored preferences) could not be read (" + e.Message + "), starting empty", bytes);
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }
    }

    private static string Serialize(Dictionary<string, object> values)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                if (value is int i) writer.WriteNumber(key, i);
                else writer.WriteString(key, (string)value);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
