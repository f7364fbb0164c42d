/*
 * Checks the simulated ad service by stepping a headless host through simulated time, 0.05 seconds
 * a frame. Install registers a service and turns its callbacks into strings in a shared event
 * list; Ready goes on to initialise it, waits for both kinds of ad and clears the list. Tests then
 * show ads, end them through the service's own methods or through Tap, and compare the list.
 * Answers are queued, so a frame has to run between ending an ad and reading its event. The last
 * tests cover the overlay's texts and how names and command-line options select a behaviour.
 */
using System.Numerics;

namespace Ballistic.Engine.Tests.Services.Ads;

public sealed class SimulatedMediationServiceTests : IDisposable
{
    /// <summary>
    /// Has the accepted form; the malformed keys further down each depart from it in letter case,
    /// length or characters.
    /// </summary>
    private const string Key = "0a1b2c3d4";
    private readonly HeadlessHost _host = new(frameDelta: 0.05f);
    private readonly List<string> _events = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Subscribes before Init is called, so the "init" event is recorded too. AnsweringRequest is
    /// read inside each callback, while that answer is being delivered, which ties an entry such as
    /// "Skipped#1" to the show call that caused it.
    /// </summary>
    private SimulatedMediationService Install(AdServiceBehaviour behaviour = AdServiceBehaviour.Normal, SimulatedAdSettings? settings = null)
    {
        var service = new SimulatedMediationService(behaviour, settings);
        _host.World.SetService<IAdMediationService>(service);
        service.SdkInitialized += () => _events.Add("init");
        service.InterstitialDismissed += () => _events.Add("dismissed#" + service.AnsweringRequest);
        service.InterstitialClicked += () => _events.Add("clicked#" + service.AnsweringRequest);
        service.InterstitialFailed += _ => _events.Add("interFailed#" + service.AnsweringRequest);
        service.AdClicked += () => _events.Add("adClicked");
        service.RewardedResultCallback = r => _events.Add(r + "#" + service.AnsweringRequest);
        return service;
    }

    /// <summary>
    /// Clearing the list at the end drops "init", so a test that starts here sees only events from
    /// its own shows.
    /// </summary>
    private SimulatedMediationService Ready(AdServiceBehaviour behaviour = AdServiceBehaviour.Normal, SimulatedAdSettings? settings = null)
    {
        var service = Install(behaviour, settings);
        service.Init(Key);
        Assert.True(_host.RunUntil(() => service.IsRewardedVideoAvailable() && service.IsInterstitialReady(), 10));
        _events.Clear();
        return service;
    }

    [Fact]
    public void InitialisesAfterADelayThenLoadsAdsAndReloadsAfterEachShow()
    {
        var service = Install();
        Assert.Same(service, AdMediation.Service);
        service.Init(Key);
        // The start-up delay is bracketed from both sides: not initialised at 0.5 s, initialised
        // by 1.1 s. Loading begins only then, so the video is still missing at that point and
        // present 3.1 s later.
        _host.RunSeconds(0.5f);
        Assert.False(service.IsInitialized);
        Assert.Empty(_events);
        _host.RunSeconds(0.6f);
        Assert.Equal(["init"], _events);
        Assert.False(service.IsRewardedVideoAvailable());
        _host.RunSeconds(3.1f);
        Assert.True(service.IsRewardedVideoAvailable());
        Assert.True(service.IsInterstitialReady());

        int request = service.ShowRewardedVideo();
        Assert.False(service.IsRewardedVideoAvailable());
        Assert.True(service.IsInterstitialReady());
        // The next video loads while this one plays: at 3.1 s it is ready but no result has come,
        // and at 5.1 s the playing ad has ended on its own.
        _host.RunSeconds(3.1f);
        Assert.True(service.IsRewardedVideoAvailable()); // reloaded while the first one played
        Assert.Equal(["init"], _events);
        _host.RunSeconds(2f);
        Assert.Equal(["init", "Finished#" + request], _events);
        Assert.False(service.IsShowingAd);
    }

    [Fact]
    public void OutcomesAreQueuedForTheFrameAndCarryTheirRequest()
    {
        var service = Ready();
        int first = service.ShowRewardedVideo();
        service.SkipCurrentAd();
        Assert.Empty(_events); // never inside the caller's own call
        _host.Step();
        Assert.Equal(["Skipped#" + first], _events);

        // The first show used up the loaded video, so the second has to wait for a reload or it
        // would fail for lack of an ad.
        _host.RunUntil(service.IsRewardedVideoAvailable);
        int second = service.ShowRewardedVideo();
        service.FailCurrentAd();
        // No frame runs between the second and third shows, so two answers wait in the queue
        // together. They must come out in order, each with its own request number rather than the
        // latest one.
        int third = service.ShowInterstitial();
        service.FinishCurrentAd();
        _host.Step();
        Assert.NotEqual(first, second);
        Assert.Equal(["Skipped#" + first, "Failed#" + second, "dismissed#" + third], _events);

        _host.RunUntil(service.IsInterstitialReady);
        int fourth = service.ShowInterstitial();
        service.ClickCurrentAd();
        service.FailCurrentAd();
        _host.Step();
        // Skips the three entries checked above. A click does not end the ad, so the same request
        // yields a click and then a failure.
        Assert.Equal(["clicked#" + fourth, "interFailed#" + fourth], _events.Skip(3));
    }

    [Fact]
    public void ShowWithoutAnAdFailsAndSecondShowWhilePlayingFails()
    {
        var service = Install();
        service.Init(Key);
        // Nothing is loaded yet, but a show still returns a request number, and its failure
        // arrives under that number on the next frame.
        int early = service.ShowRewardedVideo();
        int earlyInter = service.ShowInterstitial();
        _host.Step();
        Assert.Equal(["Failed#" + early, "interFailed#" + earlyInter], _events);

        _host.RunUntil(service.IsRewardedVideoAvailable);
        _events.Clear();
        int playing = service.ShowRewardedVideo();
        int meanwhile = service.ShowInterstitial();
        _host.Step();
        Assert.Equal(["interFailed#" + meanwhile], _events);
        // The refused interstitial must not replace the video that is already on screen.
        Assert.Equal(playing, service.ShowingRequest);
    }

    [Fact]
    public void PausesGameTimeWhileAnAdCoversTheGame()
    {
        var service = Ready();
        // Starts from a known scale, so the final check shows that closing the ad brought it back
        // from 0 to 1.
        Time.timeScale = 1;
        service.ShowRewardedVideo();
        Assert.Equal(0, Time.timeScale);
        _host.RunSeconds(2);
        Assert.True(service.IsShowingAd); // the countdown runs on unscaled time
        service.SkipCurrentAd();
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void AStallDoesNotRunTheCountdown()
    {
        var service = Ready();
        service.ShowRewardedVideo();
        // A single frame of 30 s is far longer than the ad. If the whole delta counted, the ad
        // would have closed and "Finished" would be in the list.
        _host.StepDelta(30f);
        Assert.True(service.IsShowingAd);
        Assert.Empty(_events);
    }

    [Fact]
    public void StockRunsOut()
    {
        var service = Ready(settings: new SimulatedAdSettings { RewardedStock = 2, LoadSeconds = 1 });
        for (int i = 0; i < 2; i++)
        {
            Assert.True(_host.RunUntil(service.IsRewardedVideoAvailable, 5));
            service.ShowRewardedVideo();
            service.FinishCurrentAd();
        }
        // Ten seconds is ten times the load time, so a missing video now means the stock of 2 is
        // spent, not that loading is still under way. The interstitial is not bound by the
        // rewarded stock.
        _host.RunSeconds(10);
        Assert.False(service.IsRewardedVideoAvailable());
        Assert.Equal(0, service.StockLeft(AdKind.Rewarded));
        Assert.True(service.IsInterstitialReady());
    }

    /// <summary>
    /// Each row gives the results expected for one finished video, in order and without the request
    /// number, which the test appends. An empty array means that no answer may come.
    /// </summary>
    public static TheoryData<AdServiceBehaviour, string[]> RewardedFinishByBehaviour => new()
    {
        { AdServiceBehaviour.Normal, ["Finished"] },
        { AdServiceBehaviour.AlwaysAvailable, ["Finished"] },
        { AdServiceBehaviour.AlwaysSkipped, ["Skipped"] },
        { AdServiceBehaviour.AlwaysFailed, ["Failed"] },
        { AdServiceBehaviour.NeverAnswers, [] },
        { AdServiceBehaviour.AnswersTwice, ["Finished", "Finished"] },
    };

    [Theory]
    [MemberData(nameof(RewardedFinishByBehaviour))]
    public void BehaviourShapesTheAnswerToAWatchedVideo(AdServiceBehaviour behaviour, string[] expected)
    {
        var service = Ready(behaviour);
        int request = service.ShowRewardedVideo();
        service.FinishCurrentAd();
        // Runs more than the one frame an answer needs, so a duplicate or an unwanted answer
        // arriving slightly later would be caught as well.
        _host.Step(3);
        Assert.Equal(expected.Select(e => e + "#" + request), _events);
        // Holds three frames (0.15 s) after the show, so this behaviour does not wait for the
        // usual reload.
        if (behaviour == AdServiceBehaviour.AlwaysAvailable) Assert.True(service.IsRewardedVideoAvailable());
    }

    [Fact]
    public void NeverAvailableStartsButHasNoAdsOrBanner()
    {
        var service = Install(AdServiceBehaviour.NeverAvailable);
        service.Init(Key);
        // Called once before initialisation and again after it, so neither order may produce a
        // banner.
        service.LoadBanner();
        _host.RunSeconds(2);
        service.LoadBanner();
        service.ShowBanner();
        _host.RunSeconds(20);
        Assert.True(service.IsInitialized);
        Assert.False(service.IsRewardedVideoAvailable());
        Assert.False(service.IsInterstitialReady());
        Assert.False(service.IsBannerVisible);
        int request = service.ShowRewardedVideo();
        _host.Step();
        Assert.Equal(["init", "Failed#" + request], _events);
    }

    [Fact]
    public void AlwaysAvailableIsReadyWithTheSdk()
    {
        var service = Install(AdServiceBehaviour.AlwaysAvailable);
        service.Init(Key);
        _host.RunUntil(() => service.IsInitialized);
        // Checked in the very frame in which initialisation is seen, leaving no time for a load
        // delay.
        Assert.True(service.IsRewardedVideoAvailable());
        Assert.True(service.IsInterstitialReady());
    }

    /// <summary>
    /// The cases are a key without characters, one in upper case, one of 8 characters, one of 10,
    /// and one with letters outside the hexadecimal range.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0A1B2C3D4")]
    [InlineData("0a1b2c3d")]
    [InlineData("0a1b2c3d4e")]
    [InlineData("xyz123456")]
    public void MalformedKeyKeepsAdsOffWithoutShowingTheKey(string key)
    {
        using var log = new LogRecorder();
        var service = Install();
        service.Init(key);
        _host.RunSeconds(5);
        Assert.False(service.IsInitialized);
        Assert.False(service.IsRewardedVideoAvailable());
        var warning = Assert.Single(log.Warnings);
        // A zero-length string is contained in every string, so the check is made only for a key
        // that has characters.
        if (key.Length > 0) Assert.DoesNotContain(key, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void PointerClosesTheAdEarlyAsSkippedAndTapsTheBanner()
    {
        var service = Ready();
        int w = _host.World.Screen.width, h = _host.World.Screen.height;
        int request = service.ShowRewardedVideo();
        _host.Step();
        // Tap runs two frames, so an ad that reacted to its body would already be closed at the
        // next line.
        Tap(new Vector2(w / 2f, h / 2f)); // the ad body does nothing for a rewarded video
        Assert.True(service.IsShowingAd);
        Tap(SimulatedMediationService.CloseButtonRect(w, h).center);
        Assert.False(service.IsShowingAd);
        Assert.Equal(["Skipped#" + request], _events);

        service.LoadBanner();
        service.ShowBanner();
        _host.RunSeconds(1.5f);
        Assert.True(service.IsBannerVisible);
        // A third of the way down the screen lies clear of the banner at the lower edge, so the
        // press must not count as an ad click.
        Tap(new Vector2(w / 2f, h / 3f));
        Assert.DoesNotContain("adClicked", _events);
        Tap(SimulatedMediationService.BannerRect(w, h, _host.World.Screen.dpi).center);
        Assert.Contains("adClicked", _events);
        service.HideBanner();
        Assert.False(service.IsBannerVisible);
    }

    [Fact]
    public void TheBannerStandsOnTheSafeAreasLowerEdge()
    {
        var service = Ready();
        var screen = _host.World.Screen;
        int w = screen.width, h = screen.height;
        // With a height of 1000 the safe area ends at y 950, which must be the banner's lower
        // edge. The later tap at y 980 falls in the strip below it and must miss.
        screen.normalizedSafeArea = new Rect(0f, 0.05f, 1f, 0.9f); // a phone's home indicator strip at the bottom
        var banner = SimulatedMediationService.BannerRect(screen);
        Assert.Equal(h - 0.05f * h, banner.yMax, 3);
        Assert.Equal(SimulatedMediationService.BannerRect(w, h, screen.dpi).height, banner.height);

        service.LoadBanner();
        service.ShowBanner();
        _host.RunSeconds(1.5f);
        Assert.True(service.IsBannerVisible);
        Tap(new Vector2(w / 2f, h - 0.02f * h)); // the strip under the safe area is not the banner
        Assert.DoesNotContain("adClicked", _events);
        Tap(banner.center);
        Assert.Contains("adClicked", _events);
    }

    [Fact]
    public void ATapJustAfterTheAdClosedItselfDoesNotReachTheGame()
    {
        var service = Ready();
        int w = _host.World.Screen.width, h = _host.World.Screen.height;
        service.ShowRewardedVideo();
        // Nothing closes this ad by hand; it runs to its end, which is the case where a late tap
        // could land on the game.
        Assert.True(_host.RunUntil(() => !service.IsShowingAd, 30));
        Assert.True(service.CapturesPointer); // the close tap arrives a moment late

        _host.Pointer.Press(new Vector2(w / 2f, h / 2f));
        _host.Step();
        Assert.True(_host.World.Input.captured);
        _host.Pointer.Release();
        // Once the guard time has run out, the same press in the same place must get through to
        // the game.
        _host.RunSeconds(SimulatedMediationService.CloseGuardSeconds);

        Assert.False(service.CapturesPointer);
        _host.Pointer.Press(new Vector2(w / 2f, h / 2f));
        _host.Step();
        Assert.False(_host.World.Input.captured);
        _host.Pointer.Release();
        _host.Step();

        // Closing it with its control ends the capture at once.
        Assert.True(_host.RunUntil(service.IsRewardedVideoAvailable, 10));
        service.ShowRewardedVideo();
        _host.Step();
        Tap(SimulatedMediationService.CloseButtonRect(w, h).center);
        Assert.False(service.IsShowingAd);
        Assert.False(service.CapturesPointer);
    }

    /// <summary>
    /// Takes a point measured from the top left and flips y for the pointer, so y 100 on a screen
    /// 800 high is pressed at 700. Press and release get a frame each, so queued ad events have
    /// been delivered when it returns.
    /// </summary>
    private void Tap(Vector2 topLeftPixel)
    {
        int h = _host.World.Screen.height;
        _host.Pointer.Press(new Vector2(topLeftPixel.X, h - topLeftPixel.Y));
        _host.Step();
        _host.Pointer.Release();
        _host.Step();
    }

    [Fact]
    public void OverlayDrawsTheAdScreenOnlyWhileAnAdShows()
    {
        var service = Ready();
        var renderer = new TextCapturingRenderer();
        service.ShowRewardedVideo();
        _host.Step();
        _host.RenderPass.Render(_host.World, renderer);
        Assert.Contains("AD", renderer.Texts);
        // One frame of 0.05 s has passed, so the countdown still reads 5. After another 2.1 s
        // about 2.85 s are left, which is shown as 3.
        Assert.Contains("5", renderer.Texts);
        _host.RunSeconds(2.1f);
        _host.RenderPass.Render(_host.World, renderer);
        Assert.Contains("3", renderer.Texts);
        service.FinishCurrentAd();
        _host.Step();
        _host.RenderPass.Render(_host.World, renderer);
        // The renderer empties its texts at the start of each frame, so the absence of "AD" speaks
        // for this render alone.
        Assert.DoesNotContain("AD", renderer.Texts);
    }

    /// <summary>
    /// Letter case, hyphens, underscores and surrounding spaces make no difference to the match.
    /// </summary>
    [Theory]
    [InlineData("normal", AdServiceBehaviour.Normal)]
    [InlineData("AlwaysAvailable", AdServiceBehaviour.AlwaysAvailable)]
    [InlineData("never-available", AdServiceBehaviour.NeverAvailable)]
    [InlineData("always_skipped", AdServiceBehaviour.AlwaysSkipped)]
    [InlineData(" answers-twice ", AdServiceBehaviour.AnswersTwice)]
    public void ParsesBehaviourNames(string text, AdServiceBehaviour expected)
    {
        Assert.True(AdMediation.TryParseBehaviour(text, out var b));
        Assert.Equal(expected, b);
    }

    /// <summary>
    /// The digit matters because .NET's own enum parsing accepts numbers; here only names may pass.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("3")]
    [InlineData("sometimes")]
    public void RejectsUnknownBehaviourNames(string? text) => Assert.False(AdMediation.TryParseBehaviour(text, out _));

    [Fact]
    public void TheCommandLineChoosesTheBehaviourOfANewService()
    {
        // The applied options and the default behaviour are static, so the finally block resets
        // them even after a failed assertion; otherwise they would carry over into other tests.
        try
        {
            Assert.True(CommandLine.TryParse(["--ads", "always-skipped"], out var line, out _));
            // Applied before AdMediation.Service is read, because the service takes its behaviour
            // when it is created.
            LaunchOptions.Apply(line);
            var service = Assert.IsType<SimulatedMediationService>(AdMediation.Service);
            Assert.Equal(AdServiceBehaviour.AlwaysSkipped, service.Behaviour);

            using var log = new LogRecorder();
            // The command line accepts the unknown name; it is only when the behaviour is resolved
            // that it is turned down, with one warning and Normal in its place.
            Assert.True(CommandLine.TryParse(["--ad-service", "bogus"], out line, out _));
            LaunchOptions.Apply(line);
            Assert.Equal(AdServiceBehaviour.Normal, AdMediation.ResolveBehaviour());
            Assert.Single(log.Warnings);
            // The unknown name is still applied here, so a default set in code takes precedence
            // over the fallback to Normal.
            AdMediation.DefaultBehaviour = AdServiceBehaviour.NeverAnswers;
            Assert.Equal(AdServiceBehaviour.NeverAnswers, AdMediation.ResolveBehaviour());
        }
        finally
        {
            LaunchOptions.Reset();
            AdMediation.DefaultBehaviour = null;
        }
    }
}
