namespace Ballistic.Engine;

/// <summary>
/// Remote configuration values by key. Getters answer at once with what the service currently holds; a value
/// that is missing or cannot be read as the asked type gives the caller's default. Fetching and caching are
/// the service's business.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>The raw text of a value (a JSON object or array as its JSON text), or null when there is none.</summary>
    string? GetString(string key);

    float GetFloat(string key, float defaultValue);

    int GetInt(string key, int defaultValue);

    bool GetBool(string key, bool defaultValue);
}
