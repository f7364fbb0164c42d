/*
 * Compares the two JSON readers of JsonUtility on bad input: FromJson drops a field it cannot use
 * and returns the rest, while TryFromJsonStrict rejects the whole record and returns a problem
 * text. Text that cannot be decoded at all fails in both.
 */
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Storage;

public class JsonStrictAndUnreadableTests
{
    public class Part
    {
        public int level;
    }

    public class Table
    {
        public int count;
        public float rate;
        public string label = "";
        public List<int> prices = new();
        public Part part = new();
    }

    /// <summary>
    /// The lone surrogate sits in a value, in an unknown key and inside an unknown field, so even
    /// skipped content must decode. The raw literals leave the escape for the JSON reader to
    /// resolve.
    /// </summary>
    [Theory]
    [InlineData("""{"count":1,"label":"\ud800"}""")]
    [InlineData("""{"count":1,"\udfff":1}""")]
    [InlineData("""{"count":1,"prices":[1],"part":{"level":2,"x":["\udc00"]}}""")]
    public void Text_holding_a_lone_surrogate_reads_as_no_record_without_an_exception(string json)
    {
        Assert.Null(JsonUtility.FromJson<Table>(json));
        Assert.False(JsonUtility.FromJsonOverwrite(json, new Table()));
        Assert.False(JsonUtility.TryFromJsonStrict<Table>(json, out _, out var problem));
        Assert.NotNull(problem);
    }

    /// <summary>
    /// 4294967296 is 2 to the 32nd and would wrap to 0 if cut to 32 bits.
    /// </summary>
    [Theory]
    [InlineData("""{"count":"3"}""", "count")]
    [InlineData("""{"count":1.5}""", "count")]
    [InlineData("""{"count":null}""", "count")]
    [InlineData("""{"count":4294967296}""", "count")]
    [InlineData("""{"rate":true}""", "rate")]
    [InlineData("""{"label":7}""", "label")]
    [InlineData("""{"prices":[1,"2"]}""", "prices")]
    [InlineData("""{"prices":{"a":1}}""", "prices")]
    [InlineData("""{"part":{"level":"high"}}""", "level")]
    [InlineData("""{"part":[1]}""", "part")]
    public void The_strict_reader_refuses_a_field_of_the_wrong_type_and_names_it(string json, string field)
    {
        Assert.False(JsonUtility.TryFromJsonStrict<Table>(json, out var record, out var problem));
        Assert.Null(record);
        // The problem text begins with the innermost field, so part with a bad level reports
        // level.
        Assert.StartsWith(field + " ", problem);
        // The lenient reader still gives a record with that field at its default.
        Assert.NotNull(JsonUtility.FromJson<Table>(json));
    }

    [Fact]
    public void The_strict_reader_accepts_missing_unknown_and_null_reference_fields()
    {
        Assert.True(JsonUtility.TryFromJsonStrict<Table>("""{"count":2,"other":"x","label":null,"part":{"level":3}}""", out var record, out var problem));
        Assert.Null(problem);
        Assert.Equal(2, record!.count);
        // Null for a string keeps the initializer, whereas null for the int count is refused
        // above.
        Assert.Equal("", record.label);
        Assert.Equal(3, record.part.level);
        Assert.Empty(record.prices);
    }
}
