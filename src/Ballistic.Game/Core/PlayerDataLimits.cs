using System.Text.Json;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// What a player record can hold in a game that was played: money and totals from 0 to
/// <see cref="RecordLimits.MoneyCeiling"/>, no negative counts, seconds of play up to
/// <see cref="RecordLimits.SecondsCeiling"/>, a map inside the map table, a progress level inside its table. A
/// loaded record outside these is damaged; <see cref="Clamp"/> brings it back.
/// </summary>
public static class PlayerDataLimits
{
    /// <summary>Used when no map table reads at all; far beyond any table the game ships.</summary>
    public const int FallbackMapCount = 10_000;

    /// <summary>Clamps <paramref name="data"/> in place; returns the names of the fields it changed (empty when none).</summary>
    public static List<string> Clamp(PlayerData data, int mapCount)
    {
        var changed = new List<string>();
        data.coins = Money(data.coins, nameof(data.coins), changed);
        data.totalCoinsEarned = Money(data.totalCoinsEarned, nameof(data.totalCoinsEarned), changed);
        data.totalCoinsSpent = Money(data.totalCoinsSpent, nameof(data.totalCoinsSpent), changed);
        data.totalFullscreenAdsWatched = Whole(data.totalFullscreenAdsWatched, 0, int.MaxValue, nameof(data.totalFullscreenAdsWatched), changed);
        data.totalRewardedAdsWatched = Whole(data.totalRewardedAdsWatched, 0, int.MaxValue, nameof(data.totalRewardedAdsWatched), changed);
        data.totalSecondsPlayed = Whole(data.totalSecondsPlayed, 0, RecordLimits.SecondsCeiling, nameof(data.totalSecondsPlayed), changed);
        data.currentLevel = Whole(data.currentLevel, 0, GameManager.MaxProgressLevel, nameof(data.currentLevel), changed);
        int lastMap = Math.Max(0, mapCount - 1);
        data.map = Whole(data.map, 0, lastMap, nameof(data.map), changed);
        data.lastStartEventSentLevel = Whole(data.lastStartEventSentLevel, -1, lastMap + 1, nameof(data.lastStartEventSentLevel), changed);
        data.lastUpdateCall = Whole(data.lastUpdateCall, 0, int.MaxValue, nameof(data.lastUpdateCall), changed);
        return changed;
    }

    /// <summary>
    /// The number of maps a record may be on: the larger of the packaged and the remote map table, so a remote
    /// table that shrinks never takes a player's map away.
    /// </summary>
    public static int MapCount()
    {
        int packaged = CountMaps(Resources.LoadText(RemoteConfigKeys.LEVELS));
        int remote = RemoteConfigManager.isDev ? 0 : CountMaps(RemoteConfigManager.GetString(RemoteConfigKeys.LEVELS));
        int count = Math.Max(packaged, remote);
        return count > 0 ? count : FallbackMapCount;
    }

    /// <summary>The length of the "levels" list of a map table text; 0 when it does not read.</summary>
    private static int CountMaps(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object &&
                   doc.RootElement.TryGetProperty("levels", out var levels) && levels.ValueKind == JsonValueKind.Array
                ? levels.GetArrayLength()
                : 0;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return 0;
        }
    }

    private static double Money(double value, string name, List<string> changed) => RecordLimits.Money(value, name, changed);

    private static int Whole(int value, int min, int max, string name, List<string> changed) =>
        RecordLimits.Whole(value, min, max, name, changed);
}
