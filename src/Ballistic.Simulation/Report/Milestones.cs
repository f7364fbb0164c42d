/*
 * Holds the times at which a run reached its milestones and converts them to and from JSON. ToJson
 * leaves out single milestones that are null, always writes the keyed and listed ones, and rounds
 * times to two decimals. FromJson reads the same property names, takes a missing one as not
 * reached, and does not look at the version. A name changed on one side must therefore change on
 * the other, or the value silently reads back as missing.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ballistic.Simulation;

/// <summary>
/// When the run reached what a designer paces: game seconds from the field's start, null when not reached.
/// Gun levels and maps are keyed as players see them (from 1). The file starts with the game's version.
/// </summary>
public sealed class Milestones
{
    public const string FileName = "milestones.json";

    public double? FirstGunBought { get; set; }
    public double? FirstMerge { get; set; }
    public double? TutorialOver { get; set; }
    /// <summary>
    /// Integer keys in sorted order make the written file run by number, so level 10 comes after
    /// level 9 and not after level 1.
    /// </summary>
    public SortedDictionary<int, double> GunLevel { get; } = new();
    public SortedDictionary<int, double> MapReached { get; } = new();
    public List<double> CellsUnlocked { get; } = new();
    public List<double> AreasUnlocked { get; } = new();

    /// <summary>The game second the map was finished (the next one reached), or null.</summary>
    public double? MapFinished(int playerMap) => MapReached.TryGetValue(playerMap + 1, out var s) ? s : null;

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so this inner block must end, disposing and flushing it,
        // before the stream is read below.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // The game that played: reports of different versions differ for reasons of their own.
            w.WriteString("game_version", Ballistic.Engine.Application.version);
            Optional(w, "first_gun_bought", FirstGunBought);
            Optional(w, "first_merge", FirstMerge);
            Optional(w, "tutorial_over", TutorialOver);
            Keyed(w, "gun_level", GunLevel);
            Keyed(w, "map_reached", MapReached);
            List(w, "cells_unlocked", CellsUnlocked);
            List(w, "areas_unlocked", AreasUnlocked);
            w.WriteEndObject();
        }
        // Line breaks are brought to a plain line feed so that the text does not depend on the
        // platform, and the file ends with one.
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    /// <summary>Reads what <see cref="ToJson"/> wrote; null when the text is not such a file.</summary>
    public static Milestones? FromJson(string text)
    {
        // Malformed text raises JsonException, a value of the wrong kind (a string where a number
        // belongs) InvalidOperationException, and a key that is not a number FormatException. All
        // three end as null, so no half-filled object is returned.
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var m = new Milestones
            {
                FirstGunBought = Number(root, "first_gun_bought"),
                FirstMerge = Number(root, "first_merge"),
                TutorialOver = Number(root, "tutorial_over"),
            };
            ReadKeyed(root, "gun_level", m.GunLevel);
            ReadKeyed(root, "map_reached", m.MapReached);
            ReadList(root, "cells_unlocked", m.CellsUnlocked);
            ReadList(root, "areas_unlocked", m.AreasUnlocked);
            return m;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// An absent property gives null, but a property holding JSON null makes GetDouble throw, which
    /// rejects the whole text. Optional fits this by omitting unset values.
    /// </summary>
    private static double? Number(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) ? v.GetDouble() : null;

    private static void ReadKeyed(JsonElement root, string name, SortedDictionary<int, double> into)
    {
        // A missing section leaves the dictionary empty. Assigning through the indexer lets a
        // repeated key overwrite the earlier one instead of throwing.
        if (!root.TryGetProperty(name, out var obj)) return;
        foreach (var p in obj.EnumerateObject())
            into[int.Parse(p.Name, NumberStyles.Integer, CultureInfo.InvariantCulture)] = p.Value.GetDouble();
    }

    private static void ReadList(JsonElement root, string name, List<double> into)
    {
        if (!root.TryGetProperty(name, out var list)) return;
        foreach (var v in list.EnumerateArray()) into.Add(v.GetDouble());
    }

    private static double Round(double s) => Math.Round(s, 2);

    private static void Optional(Utf8JsonWriter w, string name, double? value)
    {
        if (value is { } v) w.WriteNumber(name, Round(v));
    }

    private static void Keyed(Utf8JsonWriter w, string name, SortedDictionary<int, double> values)
    {
        // The object is written even when there are no entries, unlike a single milestone that was
        // not reached.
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
