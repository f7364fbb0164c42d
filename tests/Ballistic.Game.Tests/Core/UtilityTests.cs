/*
 * Checks the helpers in Utility, plus Vec2D and MinMaxValues, through exact numbers. The pure
 * helpers are called directly. The delay and repeat routines are started on a fresh Owner
 * component and driven by stepping the headless host, so a test decides how many frames pass and
 * how long they are. The host must exist before an owner is made, which the field initializer
 * ensures.
 */
using System.Collections;
using Ballistic.Engine;
using Ballistic.Game;

namespace Ballistic.Game.Tests.Core;

public sealed class UtilityTests : IDisposable
{
    /// <summary>
    /// A frame of 0.25 s adds up without rounding error, so the tests can name the very frame on
    /// which a wait ends.
    /// </summary>
    private readonly HeadlessHost _host = new(frameDelta: 0.25f);

    public void Dispose() => _host.Dispose();

    private sealed class Owner : Component;

    private static Owner NewOwner() => new GameObject("owner").AddComponent<Owner>();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 5)]
    [InlineData(12, 10)]
    [InlineData(13, 15)]
    [InlineData(-7, -5)]
    [InlineData(-8, -10)]
    public void RoundOffGoesToTheNearestMultipleOfFive(int value, int expected) =>
        Assert.Equal(expected, Utility.RoundOff(value));

    [Fact]
    public void RandomNumbersIsARepeatableDistinctSelection()
    {
        var a = Utility.RandomNumbers(20, 5, 42);
        Assert.Equal(a, Utility.RandomNumbers(20, 5, 42));
        Assert.Equal(5, a.Count);
        Assert.Equal(5, a.Distinct().Count());
        Assert.All(a, n => Assert.InRange(n, 0, 19));
        var all = Utility.RandomNumbers(10, 10, 7);
        // Drawing 10 of 10 must give 0 to 9 once each, in whatever order; asking for 99 of 3 is
        // cut down to 3.
        Assert.Equal(Enumerable.Range(0, 10), all.Order());
        Assert.Equal(3, Utility.RandomNumbers(3, 99, 1).Count);
    }

    [Fact]
    public void Vec2DDropsZAndMinMaxClamps()
    {
        var v = new Vec2D(new System.Numerics.Vector3(1.5f, -2f, 9f));
        Assert.Equal(new System.Numerics.Vector3(1.5f, -2f, 0), v.GetVector3());
        var range = new MinMaxValues { horizontalMin = -2, horizontalMax = 2, verticalMin = 0, verticalMax = 5 };
        Assert.Equal(2, range.HorizontalClamp(7));
        Assert.Equal(-2, range.HorizontalClamp(-7));
        Assert.Equal(0, range.VerticalClamp(-1));
        Assert.Equal(3, range.VerticalClamp(3));
    }

    [Fact]
    public void DelayOfZeroRunsInsideTheStartingCall()
    {
        int calls = 0;
        NewOwner().StartRoutine(Utility.Delay(0, () => calls++));
        Assert.Equal(1, calls);
        NewOwner().StartRoutine(Utility.Delay(-1, () => calls++));
        Assert.Equal(2, calls);
    }

    [Fact]
    public void DelayWaitsForUnpausedGameTime()
    {
        int calls = 0;
        Time.timeScale = 0;
        NewOwner().StartRoutine(Utility.Delay(0.5f, () => calls++));
        _host.RunSeconds(3);
        Assert.Equal(0, calls);
        Time.timeScale = 1;
        // Two frames make up the 0.5 s, but the action runs only on the frame after them. The 3 s
        // spent paused counted for nothing.
        _host.Step(2);
        Assert.Equal(0, calls);
        _host.Step(1);
        Assert.Equal(1, calls);
        _host.RunSeconds(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DelayWithoutActionStillEnds()
    {
        var owner = NewOwner();
        var routine = owner.StartRoutine(Utility.Delay(0.2f, null));
        _host.Step(4);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void RepeatingStartsAtOnceAndRunsOnUnscaledTimeWhilePaused()
    {
        int calls = 0;
        Time.timeScale = 0;
        NewOwner().StartRoutine(Utility.InvokeRepeatingUnscaled(() => calls++, 0, 2));
        Assert.Equal(1, calls);
        _host.Step(8);
        Assert.Equal(1, calls);
        _host.Step(1);
        Assert.Equal(2, calls);
        // With an interval of 2 s the action runs on every ninth frame: eight to fill the wait,
        // one to call. After 49 frames that is the first call plus those at 9, 18, 27, 36 and 45,
        // six in all.
        _host.RunSeconds(10);
        Assert.Equal(6, calls);
    }

    [Fact]
    public void RepeatingIgnoresFramesOfOneSecondOrMore()
    {
        int calls = 0;
        NewOwner().StartRoutine(Utility.InvokeRepeatingUnscaled(() => calls++, 1, 1));
        _host.Step(3);
        _host.StepDelta(60);
        _host.StepDelta(1f);
        // Only the three frames before the long ones and this one count, 4 x 0.25 = 1 s, so the
        // call is due on the next frame.
        _host.Step(1);
        Assert.Equal(0, calls);
        _host.Step(1);
        Assert.Equal(1, calls);
        _host.Background(120);
        _host.Step(3);
        Assert.Equal(1, calls);
        _host.Step(1);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void RepeatingShorterThanAFrameWaitsAFrameAfterEachCall()
    {
        int calls = 0;
        NewOwner().StartRoutine(Utility.InvokeRepeatingUnscaled(() => calls++, 0, 0.1f));
        // One frame fills the wait and the next one calls, so ten frames add five calls to the
        // first.
        _host.Step(10);
        Assert.Equal(6, calls);
    }

    [Fact]
    public void RepeatingWithoutActionKeepsRunning()
    {
        var routine = NewOwner().StartRoutine(Utility.InvokeRepeatingUnscaled(null, 0, 0.5f));
        _host.RunSeconds(3);
        Assert.True(routine.IsRunning);
    }
}
