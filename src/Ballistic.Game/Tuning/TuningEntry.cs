using System.Text.Json.Nodes;

namespace Ballistic.Game;

/// <summary>
/// One remote value in the tuning panel: its key, kind, default and range (numbers) or record type (tables),
/// when a change reaches the game, the value applied now (null: none set, the default holds), an edit not yet
/// applied, and why the last edit was refused.
/// </summary>
public sealed class TuningEntry
{
    public required string Key { get; init; }
    public required TuningKind Kind { get; init; }
    public required TuningReach Reach { get; init; }
    public double Default { get; init; }
    public double Min { get; init; }
    public double Max { get; init; }
    public bool Whole { get; init; }
    public bool DefaultSwitch { get; init; }
    public Type? RecordType { get; init; }

    /// <summary>The value in the applied configuration, or null when it sets none.</summary>
    public JsonNode? Applied { get; internal set; }

    /// <summary>An edit waiting for Apply, or null.</summary>
    public JsonNode? Pending { get; internal set; }

    /// <summary>Why the last edit was refused (the value was kept), or null.</summary>
    public string? Problem { get; internal set; }

    public bool HasPending => Pending is not null;

    /// <summary>The number the edit field shows: the edit, else the applied value when usable, else the default.</summary>
    public double Number
    {
        get
        {
            var node = Pending ?? Applied;
            if (node is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) && d >= Min && d <= Max) return d;
            if (node is JsonValue s && s.TryGetValue(out string? text) &&
                double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var p) &&
                double.IsFinite(p) && p >= Min && p <= Max) return p;
            return Default;
        }
    }

    /// <summary>The switch the edit field shows.</summary>
    public bool Switch
    {
        get
        {
            var node = Pending ?? Applied;
            if (node is JsonValue v && v.TryGetValue(out bool b)) return b;
            if (node is JsonValue s && s.TryGetValue(out string? text) && bool.TryParse(text, out var p)) return p;
            return DefaultSwitch;
        }
    }

    /// <summary>What the panel says about when the value takes effect.</summary>
    public string ReachText => Reach switch
    {
        TuningReach.Live => "live",
        TuningReach.NextUse => "next use",
        TuningReach.Restart => "applies on restart",
        _ => "read by nothing",
    };
}
