using System.Globalization;
using System.Text.Json;

namespace Ballistic.Engine;

/// <summary>
/// Remote configuration read once from a local JSON object file mapping key to value (numbers, bools, strings,
/// objects, arrays). A missing file means no values; a file that is not a readable JSON object (not JSON, not
/// an object, or holding text that cannot be read such as a lone escaped surrogate) is ignored with one warning
/// and a copy of it is kept as "remote-config.json.bad". Only a regular file of at most <see cref="MaxFileBytes"/>
/// is read; anything else (a pipe, a device, a folder) is ignored with one warning and never copied. Values of the wrong type, empty text, non-finite or out-of-range numbers give the getter's default.
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService
{
    public const string DefaultFileName = "remote-config.json";

    /// <summary>Files above this size are not read.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);

    public LocalRemoteConfigService(string path)
    {
        Path = path;
        try
        {
            Load(path);
        }
        catch (Exception e)
        {
            // Never throws: a service that failed to load holds no values and is not made again.
            _values.Clear();
            Debug.LogWarning("Remote config file could not be read (" + e.Message + "), ignored: " + path);
        }
    }

    /// <summary>The values of <paramref name="text"/> (a JSON object), standing for the file at <paramref name="path"/> (not read).</summary>
    public LocalRemoteConfigService(string path, string text)
    {
        Path = path;
        Parse(path, text, null);
    }

    private LocalRemoteConfigService(string path, bool _) => Path = path;

    /// <summary>A service that holds no values (every getter gives its default); nothing is read.</summary>
    public static LocalRemoteConfigService WithoutValues(string path) => new(path, false);

    /// <summary>The service over the file given with --remote-config, else "remote-config.json" in the data folder.</summary>
    public static LocalRemoteConfigService FromLaunchOptions() =>
        new(LaunchOptions.RemoteConfigPath is { Length: > 0 } path
            ? path
            : System.IO.Path.Combine(Application.PersistentDataPath, DefaultFileName));

    public string Path { get; }

    public int Count => _values.Count;

    private void Load(string path)
    {
        // Only a regular file is read, and at most MaxFileBytes of it: never a pipe (it would block the start)
        // nor a device (it reads without end).
        var bytes = RecordFile.TryRead(path, MaxFileBytes, out var problem);
        if (bytes is null)
        {
            if (problem is not null) Debug.LogWarning("Remote config file could not be read (" + problem + "), ignored: " + path);
            return;
        }
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        Parse(path, text, bytes);
    }

    /// <summary>Reads the values of <paramref name="text"/>; a text that is no readable object is rejected, with a copy of <paramref name="read"/> kept when given.</summary>
    private void Parse(string path, string text, byte[]? read)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Reject(path, "is not a JSON object", read);
                return;
            }
            if (!JsonReadability.IsReadable(doc.RootElement))
            {
                Reject(path, "holds text that cannot be read", read);
                return;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
                _values[property.Name] = property.Value.Clone();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Reject(path, "is not valid JSON", read);
        }
    }

    private void Reject(string path, string reason, byte[]? read)
    {
        _values.Clear();
        Debug.LogWarning("Remote config file " + reason + ", ignored: " + path);
        // A copy of what was read; the file itself is the designer's and is left as it is.
        if (read is not null) RecordFile.WriteCopy(path, read);
    }

    public string? GetString(string key)
    {
        if (key is null || !_values.TryGetValue(key, out var value)) return null;
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Null or JsonValueKind.Undefined => null,
            _ => value.GetRawText(),
        };
    }

    public float GetFloat(string key, float defaultValue)
    {
        if (!TryGetDouble(key, out double d)) return defaultValue;
        if (d > float.MaxValue || d < -float.MaxValue) return defaultValue;
        return (float)d;
    }

    public int GetInt(string key, int defaultValue)
    {
        if (!TryGetDouble(key, out double d)) return defaultValue;
        if (d != Math.Floor(d) || d > int.MaxValue || d < int.MinValue) return defaultValue;
        return (int)d;
    }

    public bool GetBool(string key, bool defaultValue)
    {
        if (key is null || !_values.TryGetValue(key, out var value)) return defaultValue;
        switch (value.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.String:
                var s = value.GetString();
                if (string.Equals(s, "true", StringComparison.OrdinalIgnoreCase)) return true;
                if (string.Equals(s, "false", StringComparison.OrdinalIgnoreCase)) return false;
                return defaultValue;
            default: return defaultValue;
        }
    }

    private bool TryGetDouble(string key, out double result)
    {
        result = 0;
        if (key is null || !_values.TryGetValue(key, out var value)) return false;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                if (!value.TryGetDouble(out result)) return false;
                break;
            case JsonValueKind.String:
                var s = value.GetString();
                if (string.IsNullOrWhiteSpace(s) ||
                    !double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out result)) return false;
                break;
            default:
                return false;
        }
        return double.IsFinite(result);
    }
}
