using System.Globalization;
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>
/// The first scene: the camera and the long-lived managers, created in the order they rely on each other
/// (the event hub before anything that raises events, the game manager last, since loading the player raises
/// the money events and its first frame loads "Dev").
/// </summary>
public static class BootScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().orthographicSize = FieldLayout.CameraHalfHeight;
        cam.transform.position = new Vector3(0, 0, -10);
        EngineObject.DontDestroyOnLoad(cam);

        Manager<EventManager>("EventManager");
        Manager<OfflineManager>("OfflineManager").popUpInfo = UIFactory.PopUpInfo("WELCOME BACK", "CLAIM", "", OfferSprites.OfflineIncome());
        Manager<Kesmir_Manager>("Kesmir_Manager");
        Manager<GA_Manager>("GA_Manager");
        Manager<HapticManager>("HapticManager");
        Manager<SoundManager>("SoundManager");
        Manager<AdManager>("AdManager");
        BuildScreens();
        Manager<GameManager>("GameManager");

        LaunchOptions.SummaryProvider = Summary;
    }

    /// <summary>The screen layer that outlives scene loads: panels, coin counter, options, popup, curtain.</summary>
    private static void BuildScreens()
    {
        // A simulated device's cut-outs stand in for the development environment's device simulator.
        if (!string.IsNullOrEmpty(LaunchOptions.SimDevice)) Application.isEditor = true;
        SimulateDevice(BannerPlacer.Sim);
        var canvas = UIFactory.BuildCanvas("ScreenCanvas", sortingOrder: 10);
        UIFactory.BuildUIManager(canvas);
    }

    private static T Manager<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name);
        return go.AddComponent<T>();
    }

    /// <summary>What a headless run reports at its end.</summary>
    private static string Summary()
    {
        var gm = GameManager.Instance;
        if (gm is null) return "";
        return string.Create(CultureInfo.InvariantCulture,
            $"coins={gm.Coins:0.##} seconds-played={gm.totalSecondsPlayed} map={gm.map} level={gm.level}");
    }

    /// <summary>
    /// A simulated phone: its safe area becomes the screen's (the top bar, the banner strip, the banner and the
    /// ball store keep clear of it) and its cut-outs are drawn over everything.
    /// </summary>
    private static void SimulateDevice(SimDevice device)
    {
        if (!Application.isEditor || BannerPlacer.SimulatedSafeArea(device, portrait: true) is not { } safe) return;
        World.Current.Screen.normalizedSafeArea = safe;
        var go = new GameObject("DeviceCutouts");
        go.AddComponent<DeviceCutouts>().device = device;
        EngineObject.DontDestroyOnLoad(go);
    }
}
