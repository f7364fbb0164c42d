using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The one entry point to remote configuration: typed getters with the caller's default, and JSON texts that
/// fall back to the packaged text resource of the same name. Values are read when the reading component starts.
/// </summary>
public static class RemoteConfigManager
{
    /// <summary>While true, the typed getters return their defaults and JSON comes only from the packaged texts.</summary>
    public static bool isDev;

    static RemoteConfigManager() => Resources.AddAssembly(typeof(RemoteConfigManager).Assembly);

    [ResetOnNewWorld]
    private static void ResetStatics() => isDev = false;

    /// <summary>The world's remote-config service; the local file service (launch option or data folder) unless one was set.</summary>
    private static IRemoteConfigService? Service =>
        World.HasCurrent ? World.Current.GetOrAddService<IRemoteConfigService>(LocalRemoteConfigService.FromLaunchOptions) : null;

    public static float GetFloat(string key, float def) => isDev ? def : Service?.GetFloat(key, def) ?? def;

    public static int GetInt(string key, int def) => isDev ? def : Service?.GetInt(key, def) ?? def;

    public static bool GetBool(string key, bool def) => isDev ? def : Service?.GetBool(key, def) ?? def;

    /// <summary>The service's raw text for the key, or null; no default and no fallback.</summary>
    public static string? GetString(string key) => Service?.GetString(key);

    /// <summary>
    /// The remote JSON text when there is a non-empty one (and not <see cref="isDev"/>), else the packaged text
    /// resource named after the key; with neither, the warning "Json string was null for key: " + key and "".
    /// </summary>
    public static string GetJsonString(string key)
    {
        var text = isDev ? null : Service?.GetString(key);
        if (!string.IsNullOrEmpty(text)) return text;
        var packaged = Resources.LoadText(key);
        if (packaged is not null) return packaged;
        Debug.LogWarning("Json string was null for key: " + key);
        return "";
    }
}
