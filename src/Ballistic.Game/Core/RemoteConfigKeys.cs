/*
 * Holds the texts that name values in the remote service and, for JSON tables, the packaged text
 * resources too. RemoteConfigKinds finds a key's default by looking for a constant of the same
 * name in RemoteConfigDefaults, so renaming only one of the two loses the key's number kind or its
 * switch entry. It also lists the keys in declaration order, so moving a line changes that list.
 */
namespace Ballistic.Game;

/// <summary>The remote configuration keys.</summary>
public static class RemoteConfigKeys
{
    public const string START_MONEY = "StartMoney";
    public const string NEXT_LEVEL_INFLATION = "NextLevelInflation";
    public const string RATE_US_SECONDS = "RateUsSeconds";
    public const string BALL_DROP_FREQUENCY = "BallDropFrequency";
    public const string BALL_DROP_FREQUENCY_PRICES = "BallDropFrequencyPrices";
    /// <summary>
    /// Entries must be at least 1, while StartCountPrices also accepts 0; a single entry out of
    /// range rejects the whole remote table in favour of the packaged one.
    /// </summary>
    public const string START_COUNT_VALUES = "StartCountValues";
    public const string START_COUNT_PRICES = "StartCountPrices";
    public const string SPECIAL_BALL_DROP_FREQUENCY = "SpecialBallDropFrequency";
    public const string SECOND_PIPE_PRICE = "SecondPipePrice";
    public const string USE_MESH_CHANGE = "UseMeshChange";
    public const string SPECIAL_BALL = "SpecialBall";
    public const string TURRET_DATA = "TurretData";
    public const string CLONER_GUN_FREQUENCY = "ClonerGunFrequency";
    public const string CLONER_GUN_RANGE = "ClonerGunRange";
    public const string PRICE_DATA_ADD_GUN = "PriceDataAddGun";
    public const string GUN_ECONOMY_CONFIG = "GunEconomyConfig";
    public const string ADD_TURRET_POPUP_FIRST_LEVEL = "AddTurretPopupFirstLevel";
    public const string IS_PIPE_DOWN = "IsPipeDown";
    public const string MYSTERY_BOX_SPAWN_FREQUENCY = "MysteryBoxSpawnFrequency";
    public const string MYSTERY_BOX_CHANCE_LIST = "MysteryBoxChanceList";
    public const string CELL_PRICES = "CellPrices";
    public const string RANDOM_TURRET_WAIT_TIME = "RandomTurretWaitTime";
    public const string RANDOM_TURRET_CHANCE_LIST = "RandomTurretChanceList";
    /// <summary>
    /// PlayerDataLimits.MapCount counts the packaged and the remote table and takes the larger:
    /// with 10 packaged and 8 remote maps, a saved map index up to 9 stays valid.
    /// </summary>
    public const string LEVELS = "Levels";
    public const string LOCKED_AREA = "LockedArea";
    public const string SHOW_AREAS_ON_TUTORIAL = "ShowAreasOnTutorial";
    public const string TUTORIAL_WAIT = "TutorialWait";
    public const string INCOME_POPUP_SHOW_TIME = "IncomePopupShowTime";
    public const string FIRE_RATE_POPUP_SHOW_TIME = "FireRatePopupShowTime";
    public const string INCOME_RATE_TIMES = "IncomeRateTimes";
    public const string FIRE_RATE_TIMES = "FireRateTimes";
    public const string OFFLINE_DATA = "OfflineData";
    public const string USE_HAPTIC = "UseHaptic";
    public const string INTERSTITIAL_FREQUENCY = "Interstitial_Frequency";
    public const string INITIAL_INTERSTITIAL_TIME = "InitialInterstitialTime";
    public const string PRICE_DATA_MERGE_BALL = "PriceDataMergeBall";
    public const string PRICE_DATA_ADD_BALL = "PriceDataAddBall";
    public const string BALL_DATA = "BallData";
    public const string DROP_DELAY = "DropDelay";
    public const string ADD_BALL_PROGRESS_DATA = "AddBallProgressData";
    public const string ADD_GUN_PROGRESS_DATA = "AddGunProgressData";
    public const string ADD_BALL_POPUP_FIRST_LEVEL = "AddBallPopupFirstLevel";
    /// <summary>
    /// With no row in RemoteConfigRanges, a table read under this key is checked only if its record
    /// type has a check there.
    /// </summary>
    public const string CELL_DATA = "CellData";
}
