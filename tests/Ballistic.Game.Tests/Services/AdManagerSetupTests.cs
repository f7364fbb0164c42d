/*
 * Checks what AdManager does on start-up: it registers as the single instance, picks the app key,
 * starts the mediation service and later asks for the banner. The key may come from a launch
 * option, an environment variable or the built-in default, and must be in place before Manager()
 * creates the component. The banner needs both a ready service and a finished tutorial, which the
 * tests switch on separately.
 */
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Services;

public sealed class AdManagerSetupTests : IDisposable
{
    /// <summary>
    /// Repeats the key the manager falls back to, so changing it there means changing it here.
    /// </summary>
    private const string DefaultKey = "5c3e9f61b";
    private readonly AdWorld _w = new();

    public void Dispose()
    {
        // Launch options and environment variables belong to the whole process and would otherwise
        // carry over into later tests.
        LaunchOptions.Reset();
        Environment.SetEnvironmentVariable(AdManager.APP_KEY_ENVIRONMENT_VARIABLE, null);
        _w.Dispose();
    }

    [Fact]
    public void RegistersOnceAndStartsTheServiceWithTheDefaultKeyWithoutLoggingIt()
    {
        var service = _w.Scripted();
        var first = _w.Manager();
        var second = _w.Manager();
        Assert.Same(first, AdManager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.Equal([DefaultKey], service.InitKeys);
        // Five events and the rewarded result callback, with one handler each. A higher number
        // would mean that the destroyed second manager had subscribed as well.
        Assert.Equal(6, service.Subscribers);
        Assert.False(first.IsAdSDKInitialized);
        service.RaiseInitialized();
        Assert.True(first.IsAdSDKInitialized);
        Assert.DoesNotContain(_w.Log.Lines, l => l.message.Contains(DefaultKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// The option wins when both sources are set. A malformed value is not passed on: the default
    /// key is used and one warning is logged.
    /// </summary>
    [Theory]
    [InlineData("--ad-app-key", "0a1b2c3d4", null, "0a1b2c3d4", 0)]
    [InlineData(null, null, "abcdef012", "abcdef012", 0)]
    [InlineData("--ad-app-key", "0a1b2c3d4", "abcdef012", "0a1b2c3d4", 0)]
    [InlineData("--ad-app-key", "NOT-A-KEY", null, DefaultKey, 1)]
    [InlineData(null, null, "../../etc", DefaultKey, 1)]
    public void TheKeyComesFromTheOptionOrTheEnvironment(string? option, string? value, string? environment, string expected, int warnings)
    {
        if (option is not null)
        {
            // An option in the test data comes with a value, which is why the null check can be
            // waived here.
            Assert.True(CommandLine.TryParse([option, value!], out var line, out _));
            LaunchOptions.Apply(line);
        }
        Environment.SetEnvironmentVariable(AdManager.APP_KEY_ENVIRONMENT_VARIABLE, environment);
        var service = _w.Scripted();
        _w.Manager();
        Assert.Equal([expected], service.InitKeys);
        Assert.Equal(warnings, _w.Log.Warnings.Count());
        foreach (var line in _w.Log.Lines)
        {
            // Neither the key in use nor a refused option value may appear in the log, so the
            // warning has to do without quoting it.
            Assert.DoesNotContain(expected, line.message, StringComparison.Ordinal);
            if (value is not null) Assert.DoesNotContain(value, line.message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheBannerIsRequestedOnceWhenTheServiceIsReadyAndTheTutorialIsOver()
    {
        var service = _w.Scripted();
        bool tutorialOver = false;
        _w.Manager();
        _w.Host.RunSeconds(3);
        Assert.Equal(0, service.BannerLoads);

        // The provider reads the local variable at each call, so the test changes the answer by
        // assigning to the variable.
        AdManager.TutorialOverProvider = () => tutorialOver;
        tutorialOver = true;
        _w.Host.RunSeconds(3);
        Assert.Equal(0, service.BannerLoads); // service not ready
        service.RaiseInitialized();
        // The manager checks at intervals, and 0.6 s is long enough to include one check after the
        // service became ready.
        _w.Host.RunSeconds(0.6f);
        Assert.Equal(1, service.BannerLoads);
        Assert.Equal(1, service.BannerShows);
        // Both conditions stay true for these 10 s, so a check that kept running after the first
        // request would raise the count.
        _w.Host.RunSeconds(10);
        Assert.Equal(1, service.BannerLoads);
    }

    [Fact]
    public void TheBannerWaitsWhileTheTutorialRuns()
    {
        var service = _w.Scripted();
        bool tutorialOver = false;
        AdManager.TutorialOverProvider = () => tutorialOver;
        _w.Manager();
        service.RaiseInitialized();
        _w.Host.RunSeconds(5);
        Assert.Equal(0, service.BannerLoads);
        tutorialOver = true;
        Time.timeScale = 0; // the wait between checks is game time: a paused game checks nothing
        _w.Host.RunSeconds(3);
        Assert.Equal(0, service.BannerLoads);
        Time.timeScale = 1;
        _w.Host.RunSeconds(0.6f);
        Assert.Equal(1, service.BannerLoads);
    }
}
