/*
 * Checks that the synthesised clips are short, audible and repeatable, and that AudioClip.Create
 * keeps its own cleaned copy of the samples.
 */
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Audio;

public sealed class ClipSynthTests
{
    public static TheoryData<string> Clips => new() { "Click", "Pop", "Shot", "Hit", "Coin" };

    /// <summary>
    /// A name without a case falls through to Coin, so one added to Clips alone fails the name
    /// check.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "Click" => ClipSynth.Click(),
        "Pop" => ClipSynth.Pop(),
        "Shot" => ClipSynth.Shot(),
        "Hit" => ClipSynth.Hit(),
        _ => ClipSynth.Coin(),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipsAreShortAudibleAndTheSameEveryTime(string name)
    {
        var clip = Make(name);
        Assert.Equal(name, clip.name);
        Assert.InRange(clip.length, 0.02f, 0.5f);
        float peak = 0;
        foreach (var v in clip.Data) peak = MathF.Max(peak, MathF.Abs(v));
        Assert.InRange(peak, 0.05f, 1f);
        Assert.True(clip.Data.SequenceEqual(Make(name).Data));
        // Each ends in silence, so no click when it stops.
        Assert.True(MathF.Abs(clip.Data[^1]) < 0.01f);
    }

    [Fact]
    public void CreateCopiesAndClampsSamples()
    {
        var data = new[] { 2f, -3f, float.NaN, 0.25f };
        var clip = AudioClip.Create("x", data, 4);
        data[3] = 1f;
        // 2 and -3 are clamped, NaN becomes 0, and 0.25 survives the later write to the source
        // array. Four samples at rate 4 last 1 s.
        Assert.Equal([1f, -1f, 0f, 0.25f], clip.Data.ToArray());
        Assert.Equal(1f, clip.length);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("y", data, 0));
    }
}
