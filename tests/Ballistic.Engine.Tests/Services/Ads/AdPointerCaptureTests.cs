/*
 * Runs a simulated ad service in a headless host to check what a showing ad withholds from the
 * game: pointer presses in one test, sound in the other. Each test puts its own service into the
 * host's world, calls Init and runs frames until a rewarded video is available, because a show
 * without one would fail.
 */
using System.Numerics;

namespace Ballistic.Engine.Tests.Services.Ads;

public sealed class AdPointerCaptureTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameDelta: 0.05f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FullScreenAdKeepsPressesFromTheUiAndTheGameBelow()
    {
        var service = new SimulatedMediationService(settings: new SimulatedAdSettings { InitSeconds = 0, LoadSeconds = 0 });
        _host.World.SetService<IAdMediationService>(service);
        service.Init("0a1b2c3d4");
        Assert.True(_host.RunUntil(service.IsRewardedVideoAvailable, 5));

        // a full-screen button right under the ad's close control
        var canvasGo = GameObject.Create<RectTransform>("Canvas");
        canvasGo.AddComponent<Canvas>();
        var buttonGo = GameObject.Create<RectTransform>("Button");
        buttonGo.transform.SetParent(canvasGo.transform, false);
        ((RectTransform)buttonGo.transform).Stretch();
        buttonGo.AddComponent<Image>();
        int clicks = 0;
        buttonGo.AddComponent<Button>().onClick.AddListener(() => clicks++);
        _host.Step();

        service.ShowRewardedVideo();
        _host.Step();
        var close = SimulatedMediationService.CloseButtonRect(Screen.width, Screen.height).center;
        // CloseButtonRect counts y down from the top and the pointer counts it up from the bottom,
        // so with a height of 1000 a centre at y 40 is pressed at 960.
        var closeScreen = new Vector2(close.X, Screen.height - close.Y);
        bool gameSawPress = false;
        _host.Pointer.Press(closeScreen);
        _host.Step();
        // Read between press and release, because a button-down is reported only during the frame
        // of the press.
        gameSawPress |= Input.GetMouseButtonDown(0);
        _host.Pointer.Release();
        _host.Step();

        Assert.False(service.IsShowingAd); // the press closed the ad...
        Assert.False(gameSawPress);        // ...and reached nothing under it
        Assert.Equal(0, clicks);

        // The same point is pressed again to prove that the button really lies there; otherwise
        // zero clicks above would show nothing.
        _host.Pointer.Press(closeScreen);
        _host.Step();
        _host.Pointer.Release();
        _host.Step();
        Assert.Equal(1, clicks); // with the ad gone the button works again
    }

    [Fact]
    public void GameSoundHoldsWhileAnAdShowsAndKeepsThePlayersOwnPause()
    {
        var service = new SimulatedMediationService(settings: new SimulatedAdSettings { InitSeconds = 0, LoadSeconds = 0 });
        _host.World.SetService<IAdMediationService>(service);
        service.Init("0a1b2c3d4");
        Assert.True(_host.RunUntil(service.IsRewardedVideoAvailable, 5));

        service.ShowRewardedVideo();
        Assert.True(AudioSystem.Current.Silent);
        Assert.False(AudioListener.pause); // the player's setting is untouched
        service.SkipCurrentAd();
        Assert.False(AudioSystem.Current.Silent);

        AudioListener.pause = true; // sound off stays off across an ad
        service.ShowRewardedVideo();
        service.FinishCurrentAd();
        Assert.True(AudioSystem.Current.Silent);
    }
}
