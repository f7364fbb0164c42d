/*
 * Tests JsonUtility, which writes a record's public fields as compact JSON and reads them back
 * into new or existing objects. A read starts from the values set by the field initializers, or
 * for FromJsonOverwrite from the target's current values, and replaces those for which the text
 * has a usable value. The nested classes supply the shapes: inheritance, nested records, lists,
 * enums and numeric edge cases. Text that is not an object gives null or false, and values that
 * are not records write an empty string with a warning.
 */
using System.Text.Json.Serialization;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Storage;

public class JsonUtilityTests
{
    public enum Tier { Low, Mid, High }

    public class BaseRecord
    {
        public int id = 1;
    }

    public class Point
    {
        public float x;
        public float y;
    }

    public class Sample : BaseRecord
    {
        public string name = "gun";
        public double price = 12.5;
        public bool unlocked;
        public Tier tier = Tier.Mid;
        public long stamp;
        public Point pos = new();
        public List<int> levels = new();
        public List<Point> path = new();
        public string[] tags = [];
        /// <summary>
        /// Properties, private fields and fields marked NonSerialized or JsonIgnore stay out of the
        /// JSON; the exact text expected in the first test shows that.
        /// </summary>
        public int Property { get; set; } = 9;
        private int _secret = 4;
        [NonSerialized] public int transientValue = 8;
        [JsonIgnore] public int ignored = 3;

        public int Secret => _secret;
        public void SetSecret(int v) => _secret = v;
    }

    [Fact]
    public void Writes_public_fields_in_declaration_order_base_first_compact()
    {
        var json = JsonUtility.ToJson(new Sample());

        // The inherited id comes first and the enum is written as its number, Mid = 1.
        Assert.Equal(
            "{\"id\":1,\"name\":\"gun\",\"price\":12.5,\"unlocked\":false,\"tier\":1,\"stamp\":0," +
            "\"pos\":{\"x\":0,\"y\":0},\"levels\":[],\"path\":[],\"tags\":[]}",
            json);
    }

    public class Samples
    {
        public List<Point> points = new();
        public double total;
        public int count;
        public string label = "income";
    }

    [Fact]
    public void Encoding_the_same_record_again_allocates_nothing_and_gives_the_same_text()
    {
        // Saves encode the same records every few seconds into the thread's buffer.
        var record = new Samples { total = 1.5, count = 3 };
        for (int i = 0; i < 60; i++) record.points.Add(new Point { x = i, y = -i * 0.5f });
        string text = JsonUtility.ToJson(record);
        // The delegate is created before measuring and captures nothing, so what the loop
        // allocates comes from the encoder alone.
        JsonUtility.Utf8Use<int, int> measure = static (utf8, _) => utf8.Length;
        int length = 0;
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 20; i++) length = JsonUtility.ToJsonUtf8(record, measure, 0);
        }));

        // The callback saw UTF-8 bytes, so its length is compared with the byte count of the text,
        // not the character count.
        Assert.Equal(System.Text.Encoding.UTF8.GetByteCount(text), length);
        Assert.Equal(text, JsonUtility.ToJsonUtf8(record, static (utf8, _) => System.Text.Encoding.UTF8.GetString(utf8), 0));
        Assert.Equal(60, JsonUtility.FromJson<Samples>(text)!.points.Count);
    }

    [Fact]
    public void Nested_records_lists_and_arrays_round_trip()
    {
        var original = new Sample
        {
            id = 7, name = "a \"quoted\" <size=70%>$ ü", price = 1e21, unlocked = true, tier = Tier.High,
            stamp = 1_767_225_600_123, pos = new Point { x = -1.5f, y = 2.25f },
            levels = [0, 3, -2], path = [new Point { x = 1 }, new Point { y = 2 }], tags = ["a", "b"],
        };
        // This private value is not written: the copy has its initializer's 4 and not 40.
        original.SetSecret(40);

        var copy = JsonUtility.FromJson<Sample>(JsonUtility.ToJson(original))!;

        Assert.Equal(JsonUtility.ToJson(original), JsonUtility.ToJson(copy));
        Assert.Equal(original.name, copy.name);
        Assert.Equal(Tier.High, copy.tier);
        Assert.Equal(new[] { 0, 3, -2 }, copy.levels);
        Assert.Equal(2f, copy.path[1].y);
        Assert.Equal(new[] { "a", "b" }, copy.tags);
        Assert.Equal(4, copy.Secret);
        // Angle brackets are written as they are and not escaped.
        Assert.Contains("<size=70%>$", JsonUtility.ToJson(original));
    }

    public class Floats
    {
        public float f;
        public double d;
    }

    /// <summary>
    /// 1f / 3f needs eight digits and 1.0 / 3.0 sixteen to be restored exactly. JSON has no number
    /// for NaN or infinity, so they are written as strings and read back from them.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1, "{\"f\":0.1,\"d\":0.1}")]
    [InlineData(1f / 3f, 1.0 / 3.0, "{\"f\":0.33333334,\"d\":0.3333333333333333}")]
    [InlineData(float.MaxValue, double.Epsilon, "{\"f\":3.4028235E+38,\"d\":5E-324}")]
    [InlineData(float.NaN, double.NegativeInfinity, "{\"f\":\"NaN\",\"d\":\"-Infinity\"}")]
    public void Floats_and_doubles_round_trip_exactly(float f, double d, string expected)
    {
        var json = JsonUtility.ToJson(new Floats { f = f, d = d });
        var back = JsonUtility.FromJson<Floats>(json)!;

        Assert.Equal(expected, json);
        Assert.Equal(f, back.f);
        Assert.Equal(d, back.d);
    }

    [Fact]
    public void Missing_keys_keep_the_defaults_and_unknown_keys_are_ignored()
    {
        var s = JsonUtility.FromJson<Sample>("{\"name\":\"x\",\"unknown\":{\"deep\":[1,2]},\"pos\":{\"y\":4}}")!;

        Assert.Equal("x", s.name);
        Assert.Equal(1, s.id);
        Assert.Equal(12.5, s.price);
        Assert.Equal(Tier.Mid, s.tier);
        Assert.Equal(0f, s.pos.x);
        Assert.Equal(4f, s.pos.y);
        Assert.Equal(9, s.Property);
    }

    [Fact]
    public void A_value_of_the_wrong_type_leaves_only_that_field_at_its_default()
    {
        // A fraction of zero is fine, so 3.0 fits the long stamp while 2.5 does not fit tier. One
        // bad element rejects the whole levels list, but a bad field inside a path element costs
        // just that field: x stays 0 and y becomes 3.
        var s = JsonUtility.FromJson<Sample>(
            "{\"id\":\"7\",\"name\":5,\"price\":true,\"unlocked\":1,\"tier\":2.5,\"stamp\":3.0," +
            "\"pos\":[1],\"levels\":[1,\"2\"],\"tags\":null,\"path\":[{\"x\":\"bad\",\"y\":3}]}")!;

        Assert.Equal(1, s.id);
        Assert.Equal("gun", s.name);
        Assert.Equal(12.5, s.price);
        Assert.False(s.unlocked);
        Assert.Equal(Tier.Mid, s.tier);
        Assert.Equal(3, s.stamp);
        Assert.NotNull(s.pos);
        Assert.Empty(s.levels);
        Assert.Empty(s.tags);
        Assert.Equal(3f, Assert.Single(s.path).y);
    }

    public class Small
    {
        public byte b;
        public int i;
    }

    /// <summary>
    /// 256 and -1 miss the byte range of 0 to 255, and 2147483648 is one above the largest int. 4.0
    /// is accepted as 4 because it is whole.
    /// </summary>
    [Theory]
    [InlineData("{\"b\":256,\"i\":1}", 0, 1)]
    [InlineData("{\"b\":-1,\"i\":2147483648}", 0, 0)]
    [InlineData("{\"b\":255,\"i\":-2147483648}", 255, int.MinValue)]
    [InlineData("{\"b\":1e400,\"i\":4.0}", 0, 4)]
    public void Numbers_out_of_range_for_a_field_are_treated_as_missing(string json, byte b, int i)
    {
        var s = JsonUtility.FromJson<Small>(json)!;
        Assert.Equal(b, s.b);
        Assert.Equal(i, s.i);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not json")]
    [InlineData("{\"id\":")]
    [InlineData("[{\"id\":2}]")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    public void Text_that_is_not_a_json_object_gives_no_record(string? json)
    {
        Assert.Null(JsonUtility.FromJson<Sample>(json));
        // id = 5 differs from the initializer's 1, so both a reset and a partial overwrite would
        // show.
        var target = new Sample { id = 5 };
        Assert.False(JsonUtility.FromJsonOverwrite(json, target));
        Assert.Equal(5, target.id);
    }

    [Fact]
    public void Overwrite_fills_an_existing_record_and_keeps_what_the_text_lacks()
    {
        // The nested pos is merged and not replaced: x becomes 1 and y keeps its 9.
        var target = new Sample { id = 5, name = "kept", pos = new Point { x = 9, y = 9 } };

        Assert.True(JsonUtility.FromJsonOverwrite("{\"price\":3,\"pos\":{\"x\":1}}", target));

        Assert.Equal(5, target.id);
        Assert.Equal("kept", target.name);
        Assert.Equal(3, target.price);
        Assert.Equal(1f, target.pos.x);
        Assert.Equal(9f, target.pos.y);
    }

    public class Node
    {
        public int v;
        public Node? next;
    }

    [Fact]
    public void Null_references_write_as_null_and_read_back_as_defaults()
    {
        var json = JsonUtility.ToJson(new Sample { name = null!, levels = null!, pos = null! });
        Assert.Contains("\"name\":null", json);
        Assert.Contains("\"levels\":null", json);

        var back = JsonUtility.FromJson<Sample>(json)!;
        // Reading null is like a missing key: the initializers' values stay.
        Assert.Equal("gun", back.name);
        Assert.NotNull(back.levels);
        Assert.NotNull(back.pos);

        // next starts as null, so the reader has to create the inner Node; its own next is absent
        // and stays null.
        var chain = JsonUtility.FromJson<Node>("{\"v\":1,\"next\":{\"v\":2}}")!;
        Assert.Equal(2, chain.next!.v);
        Assert.Null(chain.next.next);
    }

    [Fact]
    public void A_value_that_is_not_a_record_writes_nothing()
    {
        using var log = new LogRecorder();
        Debug.ConsoleEnabled = false;
        // Null, a number and a bare list are each refused with an empty string and one warning,
        // three in total.
        Assert.Equal("", JsonUtility.ToJson(null));
        Assert.Equal("", JsonUtility.ToJson(42));
        Assert.Equal("", JsonUtility.ToJson(new List<int>()));
        Assert.Equal(3, log.Warnings.Count());
    }
}
