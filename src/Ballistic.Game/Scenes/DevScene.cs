using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>The play field: its look, its screen layer, the ball store and a fresh object pooler.</summary>
public static class DevScene
{
    /// <summary>The buttons of the field built last, for the components that own them.</summary>
    public static DevSceneButtons? Buttons { get; private set; }

    [ResetOnNewWorld]
    private static void ResetStatics() => Buttons = null;

    public static void Build()
    {
        FieldBuilder.Build();
        new GameObject("QualitySettings").AddComponent<QualitySettingsHellper>();
        var pooler = GameObject.CreateInactive("ObjectPooler");
        var objectPooler = pooler.AddComponent<ObjectPooler>();
        BallFlowBuilder.AddPools(objectPooler.m_PoolableObjectDictionary);
        pooler.SetActive(true);

        Buttons = DevSceneUI.Build();
        BallStoreBuilder.Build();
        PlacementScene.Build();
        TutorialBuilder.Build(Buttons);
        LockedAreasBuilder.Build();
        OffersBuilder.Build(Buttons);
        BallFlowBuilder.Build(Buttons);
        ShowFirstPrices(Buttons);
        GunsBuilder.Build(Buttons);
        var keys = new GameObject("PurchaseKeys").AddComponent<PurchaseKeys>();
        (keys.first, keys.second, keys.third) = (Buttons.DropSpeed, Buttons.NewGun, Buttons.DropValue);
        FeelBuilder.Build(Buttons, LevelLoader.Instance);
    }

    /// <summary>Until the roster owns it, "NEW GUN" shows the first price of its table.</summary>
    private static void ShowFirstPrices(DevSceneButtons b)
    {
        var gm = GameManager.Instance;
        int inflation = gm?.inflation ?? 1;
        double coins = gm?.Coins ?? 0;
        Show(b.NewGun, "NEW GUN", RemoteConfigKeys.PRICE_DATA_ADD_GUN, inflation, coins);
    }

    private static void Show(UpgradeButton button, string title, string tableKey, int inflation, double coins)
    {
        var table = RemoteConfigManager.GetJson<PriceData>(tableKey) ?? new PriceData();
        double price = table.GetPrice(0, inflation);
        button.UpdateVisual(title, Utility.FormatBigNumbers(price, true), 0);
        button.UpdateClickability(coins >= price, true);
    }
}
