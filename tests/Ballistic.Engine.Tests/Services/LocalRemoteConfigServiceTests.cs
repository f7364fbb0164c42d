/*
 * Checks how LocalRemoteConfigService turns a JSON file into typed values and falls back to the
 * caller's default when a key is absent or its value does not fit. Service writes the text to a
 * temporary folder and opens a service on it, while the LogRecorder counts warnings. xUnit builds
 * a new instance for each test case, so folder and recorder are not shared between cases, and
 * Dispose removes both.
 */
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Services;

public sealed class LocalRemoteConfigServiceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ballistic-rc-").FullName;
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, true);
    }

    private LocalRemoteConfigService Service(string json)
    {
        var path = Path.Combine(_dir, "remote-config.json");
        File.WriteAllText(path, json);
        return new LocalRemoteConfigService(path);
    }

    [Fact]
    public void ReadsTypedValuesAndRawJsonText()
    {
        var s = Service("""
            {"StartMoney": 45.5, "NextLevelInflation": 3, "IsPipeDown": false, "Name": "x",
             "TurretData": {"wrappedTurretDataInfo": [{"dmg": 1}]}, "List": [1, 2], "Nothing": null,
             "AsText": "12.5", "BoolText": "TRUE"}
            """);
        Assert.Equal(45.5f, s.GetFloat("StartMoney", 30));
        Assert.Equal(3, s.GetInt("NextLevelInflation", 5));
        Assert.False(s.GetBool("IsPipeDown", true));
        Assert.Equal("x", s.GetString("Name"));
        // Objects and arrays come back as their source text, inner spaces included, so the caller
        // can parse them itself.
        Assert.Equal("""{"wrappedTurretDataInfo": [{"dmg": 1}]}""", s.GetString("TurretData"));
        Assert.Equal("[1, 2]", s.GetString("List"));
        Assert.Equal("3", s.GetString("NextLevelInflation"));
        Assert.Null(s.GetString("Nothing"));
        Assert.Null(s.GetString("Missing"));
        // Text that spells a number or a boolean is converted too, and the boolean ignores case.
        Assert.Equal(12.5f, s.GetFloat("AsText", 0));
        Assert.True(s.GetBool("BoolText", false));
        Assert.Empty(_log.Warnings);
    }

    [Theory]
    [InlineData("1e400")]
    [InlineData("-1e39")]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    [InlineData("\"\"")]
    [InlineData("\"abc\"")]
    [InlineData("true")]
    [InlineData("{}")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("2.5")]
    [InlineData("3000000000")]
    public void HostileValuesGiveTheDefault(string value)
    {
        var s = Service("{\"k\": " + value + "}");
        Assert.Equal(7, s.GetInt("k", 7));
        // 2.5 and 3000000000 are valid floats and fail only as ints: one has a fraction, the other
        // exceeds 2147483647. -1e39 lies outside the float range, so it falls back in both.
        if (value is not ("2.5" or "3000000000")) Assert.Equal(1.5f, s.GetFloat("k", 1.5f));
        if (value != "true") Assert.True(s.GetBool("k", true));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"text\"")]
    [InlineData("")]
    public void AFileThatIsNotAJsonObjectIsIgnoredWithOneWarning(string text)
    {
        var s = Service(text);
        Assert.Equal(0, s.Count);
        Assert.Equal(30f, s.GetFloat("StartMoney", 30f));
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void AMissingFileMeansNoValuesAndNoWarning()
    {
        var s = new LocalRemoteConfigService(Path.Combine(_dir, "none.json"));
        Assert.Equal(0, s.Count);
        Assert.Null(s.GetString("StartMoney"));
        Assert.Empty(_log.Warnings);
    }
}
