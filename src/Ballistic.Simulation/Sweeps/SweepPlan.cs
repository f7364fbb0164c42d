using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ballistic.Simulation;

/// <summary>
/// What a sweep plays: game minutes, bot, seeds, the value axis (or none: only the seeds), and the base remote
/// configuration's text. Its jobs run every value over every seed, value by value. A part of a sharded sweep
/// writes the plan beside its runs, so parts of one sweep can be told from parts of another.
/// </summary>
public sealed record SweepPlan(double Minutes, string Bot, IReadOnlyList<int> Seeds, SweepAxis? Axis, string? BaseConfig)
{
    public const string PartFile = "part.json";
    public const string RunsFolder = "runs";
    public const string ConfigsFolder = "configs";

    public int ValueCount => Axis?.Values.Count ?? 1;

    public int JobCount => ValueCount * Seeds.Count;

    public IEnumerable<SweepJob> Jobs()
    {
        int index = 0;
        for (int v = 0; v < ValueCount; v++)
            foreach (var seed in Seeds) yield return new SweepJob(index++, v, seed);
    }

    /// <summary>The value label of an axis index ("" without an axis).</summary>
    public string ValueText(int valueIndex) => Axis is { } a ? a.Format(a.Values[valueIndex]) : "";

    /// <summary>The name of the configuration file of a value, or null when the runs play the packaged values.</summary>
    public string? ConfigName(int valueIndex)
    {
        if (Axis is null) return BaseConfig is null ? null : "base.json";
        return "value" + (valueIndex + 1).ToString(CultureInfo.InvariantCulture) + ".json";
    }

    /// <summary>The configuration a value plays: the base one with the swept key set.</summary>
    public string ConfigText(int valueIndex)
    {
        var root = BaseConfig is null ? new JsonObject() : JsonNode.Parse(BaseConfig) as JsonObject ?? new JsonObject();
        if (Axis is { } a)
        {
            double v = a.Values[valueIndex];
            root[a.Key] = a.Whole ? JsonValue.Create((long)v) : JsonValue.Create(v);
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    /// <summary>The plan as part.json holds it (with the part it belongs to).</summary>
    public string ToJson(Shard? shard)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("minutes", Minutes);
            w.WriteString("bot", Bot);
            w.WriteStartArray("seeds");
            foreach (var s in Seeds) w.WriteNumberValue(s);
            w.WriteEndArray();
            if (Axis is { } a)
            {
                w.WriteString("key", a.Key);
                w.WriteStartArray("values");
                foreach (var v in a.Values) w.WriteNumberValue(v);
                w.WriteEndArray();
                w.WriteBoolean("whole", a.Whole);
            }
            if (BaseConfig is not null) w.WriteString("base_config", BaseConfig);
            if (shard is { } part) w.WriteString("shard", part.ToString());
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    /// <summary>Reads part.json; null (with why) when it is not one.</summary>
    public static SweepPlan? FromJson(string text, out Shard? shard, out string problem)
    {
        shard = null;
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            var r = doc.RootElement;
            var seeds = r.GetProperty("seeds").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            SweepAxis? axis = null;
            if (r.TryGetProperty("key", out var key))
                axis = new SweepAxis(key.GetString()!, r.GetProperty("values").EnumerateArray().Select(e => e.GetDouble()).ToArray(),
                    r.GetProperty("whole").GetBoolean());
            string? config = r.TryGetProperty("base_config", out var bc) ? bc.GetString() : null;
            if (r.TryGetProperty("shard", out var sh))
            {
                if (!Shard.TryParse(sh.GetString() ?? "", out var s, out problem)) return null;
                shard = s;
            }
            var plan = new SweepPlan(r.GetProperty("minutes").GetDouble(), r.GetProperty("bot").GetString()!, seeds, axis, config);
            if (seeds.Length == 0 || plan.Bot.Length == 0) throw new FormatException("no seeds or no bot");
            return plan;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            problem = "it is not a sweep part (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Two plans are the same sweep when their files say the same (the part aside).</summary>
    public bool SameSweep(SweepPlan other) => ToJson(null) == other.ToJson(null);
}
