using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ballistic.Simulation;

/// <summary>
/// When the run reached what a designer paces: game seconds from the field's start, null when not reached.
/// Gun levels and maps are keyed as players see them (from 1).
/// </summary>
public sealed class Milestones
{
    public const string FileName = "milestones.json";

    public double? FirstGunBought { get; set; }
    public double? FirstMerge { get; set; }
    public double? TutorialOver { get; set; }
    public SortedDictionary<int, double> GunLevel { get; } = new();
    public SortedDictionary<int, double> MapReached { get; } = new();
    public List<double> CellsUnlocked { get; } = new();
    public List<double> AreasUnlocked { get; } = new();

    /// <summary>The game second the map was finished (the next one reached), or null.</summary>
    public double? MapFinished(int playerMap) => MapReached.TryGetValue(playerMap + 1, out var s) ? s : null;

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            Optional(w, "first_gun_bought", FirstGunBought);
            Optional(w, "first_merge", FirstMerge);
            Optional(w, "tutorial_over", TutorialOver);
            Keyed(w, "gun_level", GunLevel);
            Keyed(w, "map_reached", MapReached);
            List(w, "cells_unlocked", CellsUnlocked);
            List(w, "areas_unlocked", AreasUnlocked);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    private static double Round(double s) => Math.Round(s, 2);

    private static void Optional(Utf8JsonWriter w, string name, double? value)
    {
        if (value is { } v) w.WriteNumber(name, Round(v));
    }

    private static void Keyed(Utf8JsonWriter w, string name, SortedDictionary<int, double> values)
    {
        w.WriteStartObject(name);
        foreach (var (key, s) in values) w.WriteNumber(key.ToString(CultureInfo.InvariantCulture), Round(s));
        w.WriteEndObject();
    }

    private static void List(Utf8JsonWriter w, string name, List<double> values)
    {
        w.WriteStartArray(name);
        foreach (var s in values) w.WriteNumberValue(Round(s));
        w.WriteEndArray();
    }
}
