using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The one entry point to remote configuration: typed getters with the caller's default, and JSON texts that
/// fall back to the packaged text resource of the same name. Values are read when the reading component starts.
/// Every number is checked against its row in <see cref="RemoteConfigRanges"/> and every JSON table read through
/// <see cref="GetJson{T}"/> against its row: a value the game cannot use gives the default (or the packaged
/// table) with one warning per key.
/// </summary>
public static class RemoteConfigManager
{
    /// <summary>While true, the typed getters return their defaults and JSON comes only from the packaged texts.</summary>
    public static bool isDev;

    static RemoteConfigManager() => Resources.AddAssembly(typeof(RemoteConfigManager).Assembly);

    /// <summary>Keys already warned about in this world: each unusable value is reported once.</summary>
    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);

    /// <summary>Records read by <see cref="GetJsonShared{T}"/>, by key, with the remote text each was read from.</summary>
    [ThreadStatic] private static Dictionary<string, (string? Text, Type Type, object? Record)>? t_shared;

    [ResetOnNewWorld]
    private static void ResetStatics()
    {
        isDev = false;
        s_warned.Clear();
        t_shared = null;
    }

    /// <summary>The world's remote-config service; the local file service (launch option or data folder) unless one was set.</summary>
    private static IRemoteConfigService? Service =>
        World.HasCurrent ? World.Current.GetOrAddService<IRemoteConfigService>(CreateService) : null;

    /// <summary>The local file service; one that cannot be made is replaced by one without values, once, with one warning.</summary>
    private static IRemoteConfigService CreateService()
    {
        try
        {
            return LocalRemoteConfigService.FromLaunchOptions();
        }
        catch (Exception e)
        {
            Debug.LogWarning("The remote configuration could not be loaded (" + e.Message + "); the defaults are used");
            return LocalRemoteConfigService.WithoutValues("");
        }
    }

    /// <summary>The remote float for the key, or <paramref name="def"/> when there is none or it is not usable.</summary>
    public static float GetFloat(string key, float def)
    {
        try { return ReadFloat(key, def); }
        catch (Exception e) { return Failed(key, def, e); }
    }

    /// <summary>The remote int for the key, or <paramref name="def"/> when there is none or it is not usable.</summary>
    public static int GetInt(string key, int def)
    {
        try { return ReadInt(key, def); }
        catch (Exception e) { return Failed(key, def, e); }
    }

    public static bool GetBool(string key, bool def)
    {
        try { return isDev || Service is not { } service ? def : service.GetBool(key, def); }
        catch (Exception e) { return Failed(key, def, e); }
    }

    /// <summary>The service's raw text for the key, or null; no default and no fallback.</summary>
    public static string? GetString(string key)
    {
        try { return Service?.GetString(key); }
        catch (Exception e) { return Failed<string?>(key, null, e); }
    }

    private static float ReadFloat(string key, float def)
    {
        if (isDev || Service is not { } service) return def;
        float value = service.GetFloat(key, float.NaN);
        if (float.IsNaN(value))
        {
            if (service.GetString(key) is { } raw) WarnOnce(key, "Remote value " + key + " is not a number (" + Clip(raw) + "); using the default " + Invariant(def));
            return def;
        }
        return InRange(key, value, def) ? value : def;
    }

    private static int ReadInt(string key, int def)
    {
        if (isDev || Service is not { } service) return def;
        int value = service.GetInt(key, int.MinValue);
        if (value == int.MinValue && service.GetInt(key, 0) != int.MinValue)
        {
            if (service.GetString(key) is { } raw) WarnOnce(key, "Remote value " + key + " is not a whole number (" + Clip(raw) + "); using the default " + Invariant(def));
            return def;
        }
        return InRange(key, value, def) ? value : def;
    }

    /// <summary>
    /// The remote JSON table of the key read as <typeparamref name="T"/> when it reads strictly (no field of the
    /// wrong type) and passes its row in <see cref="RemoteConfigRanges"/>; otherwise the packaged table, with one
    /// warning. Null when neither is usable (the caller keeps its scene-set value). With <see cref="isDev"/>,
    /// only the packaged table.
    /// </summary>
    public static T? GetJson<T>(string key) where T : class
    {
        var text = isDev ? null : GetString(key);
        if (!string.IsNullOrEmpty(text))
        {
            if (TryReadTable<T>(key, text, out var remote, out var problem)) return remote;
            WarnOnce(key, "Remote value " + key + " is not a usable " + typeof(T).Name + " (" + problem + "); using the packaged value");
        }
        var packaged = Resources.LoadText(key);
        if (packaged is null)
        {
            Debug.LogWarning("Json string was null for key: " + key);
            return null;
        }
        if (TryReadTable<T>(key, packaged, out var record, out var packagedProblem)) return record;
        WarnOnce(key + " (packaged)", "Packaged value " + key + " is not a usable " + typeof(T).Name + " (" + packagedProblem + ")");
        return null;
    }

    /// <summary>
    /// <see cref="GetJson{T}"/> read once while the remote text of the key stays the same (code that makes many
    /// objects from one table, such as every special ball): the record is shared, so read it and never change it.
    /// </summary>
    public static T? GetJsonShared<T>(string key) where T : class
    {
        var text = isDev ? null : GetString(key);
        var shared = t_shared ??= new Dictionary<string, (string?, Type, object?)>(StringComparer.Ordinal);
        if (shared.TryGetValue(key, out var entry) && entry.Type == typeof(T) && string.Equals(entry.Text, text, StringComparison.Ordinal))
            return (T?)entry.Record;
        var record = GetJson<T>(key);
        shared[key] = (text, typeof(T), record);
        return record;
    }

    private static bool TryReadTable<T>(string key, string text, out T? record, out string? problem) where T : class
    {
        if (!JsonUtility.TryFromJsonStrict(text, out record, out problem)) return false;
        try
        {
            problem = RemoteConfigRanges.Check(key, record!);
        }
        catch (Exception e)
        {
            // A check that trips over the record (a null list, say) finds it unusable.
            problem = "its check failed: " + e.Message;
        }
        if (problem is null) return true;
        record = null;
        return false;
    }

    private static bool InRange(string key, double value, double def)
    {
        if (!RemoteConfigRanges.TryGetNumber(key, out var row) || row.Accepts(value)) return true;
        WarnOnce(key, FormattableString.Invariant(
            $"Remote value {key} = {value} is outside [{row.Min}, {row.Max}]; using the default {def}"));
        return false;
    }

    private static void WarnOnce(string key, string message)
    {
        lock (s_warned)
        {
            if (!s_warned.Add(key)) return;
        }
        Debug.LogWarning(message);
    }

    private static string Invariant(double value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Clip(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    /// <summary>A service that fails gives the default, with one warning per key: no exception leaves a getter.</summary>
    private static T Failed<T>(string key, T def, Exception e)
    {
        WarnOnce(key, "Remote value " + key + " could not be read (" + e.Message + "); using the default");
        return def;
    }

    /// <summary>
    /// The remote JSON text when there is a non-empty one (and not <see cref="isDev"/>), else the packaged text
    /// resource named after the key; with neither, the warning "Json string was null for key: " + key and "".
    /// </summary>
    public static string GetJsonString(string key)
    {
        var text = isDev ? null : GetString(key);
        if (!string.IsNullOrEmpty(text)) return text;
        var packaged = Resources.LoadText(key);
        if (packaged is not null) return packaged;
        Debug.LogWarning("Json string was null for key: " + key);
        return "";
    }
}
